/*
 * Checks that Copy gives an element whose state is separate from its template's, and that Fill
 * sizes a part from its parent. The first test changes and presses a copy, then looks at both
 * sides; the second resizes a parent and then takes the Fill away.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Elements made from a template: copies that look alike but act alone, and parts sized as a share of their element.</summary>
public sealed class TemplateTests
{
    [Fact]
    public void A_copy_has_the_templates_looks_and_children_but_none_of_its_presses()
    {
        var presses = 0;
        var template = new Element("Tile") { Size = new(40, 30), Shown = false, Button = new Button { Look = ButtonLook.Flat } };
        template.Button.OnPress(() => presses++);
        template.Add(new Element("Face") { Fill = new(0.5f, 1), Image = new Image(Theme.Gold, Shape.Circle) });

        var copy = template.Copy();
        // Changing the copy's colour here lets the last assertions show that the template keeps
        // its own image.
        copy.Children[0].Image!.Colour = Theme.Ink;
        var screens = new ScreenCatalog().Add("Stage", screen => screen.Add(copy).Shown = true);
        var host = TestHost.Open(screens, "Stage");
        host.Press("Tile");

        Assert.Equal(0, presses);
        Assert.Equal(ButtonLook.Flat, copy.Button!.Look);
        // Half of 40 by all of 30.
        Assert.Equal(new Vector2(20, 30), copy.Children[0].Size);
        Assert.Equal(Shape.Circle, copy.Children[0].Image!.Shape);
        Assert.Equal(Theme.Gold, template.Children[0].Image!.Colour);
        Assert.False(template.Shown);
    }

    [Fact]
    public void A_part_that_fills_a_share_of_its_element_follows_it_as_it_is_resized()
    {
        var tile = new Element("Tile") { Size = new(40, 40) };
        var face = tile.Add(new Element("Face") { Size = new(5, 5), Fill = new(0.9f, 0.5f) });

        tile.Size = new(100, 60);

        // The share wins over the part's own size: 0.9 * 100 by 0.5 * 60.
        Assert.Equal(new Vector2(90, 30), face.Size);
        face.Fill = null;
        // The size given at the start was kept underneath and returns once there is no share.
        Assert.Equal(new Vector2(5, 5), face.Size);
    }
}
