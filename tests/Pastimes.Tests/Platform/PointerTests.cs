/*
 * Drives the pointer over three buttons and checks which one, if any, counts as clicked. The left
 * button sits in a pane that tests can hide or scale, and the other two overlap so that stacking
 * can be tested. Some tests send down and up separately, others use a whole click, and every press
 * adds the button's name to a shared list.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Clicks: a press and a release inside the same shown button, the top-most one winning.</summary>
public sealed class PointerTests
{
    private readonly List<string> _pressed = [];

    [Fact]
    public void Down_and_up_inside_a_button_click_it_once()
    {
        var host = Open();

        host.PointerDown(new(-300, 0));
        // Going down alone must not press; the press comes with the release, which here is at a
        // slightly different point of the same button.
        Assert.Empty(_pressed);
        host.PointerUp(new(-290, 20));

        Assert.Equal(["Left"], _pressed);
    }

    [Fact]
    public void Coming_up_outside_the_button_clicks_nothing()
    {
        var host = Open();

        // Two halves are tried: down inside and up outside, then down outside and up inside.
        // Neither may count.
        host.PointerDown(new(-300, 0));
        host.PointerUp(new(-300, 200));
        host.PointerDown(new(-300, 200));
        host.PointerUp(new(-300, 0));

        Assert.Empty(_pressed);
    }

    [Fact]
    public void Going_down_on_one_button_and_up_on_another_clicks_neither()
    {
        var host = Open();

        host.PointerDown(new(-300, 0));
        host.PointerUp(new(300, 0));

        Assert.Empty(_pressed);
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_top_most_takes_the_click()
    {
        var host = Open();

        // The top button spans x from 230 to 330 and the bottom one from 220 to 420. So 300 lies
        // in both, and 340 lies in the bottom one alone.
        host.Click(new(300, 0));
        host.Click(new(340, 0));

        Assert.Equal(["Top", "Bottom"], _pressed);
    }

    [Fact]
    public void A_hidden_button_takes_no_click_and_the_one_below_gets_it()
    {
        var host = Open();
        host.Find("Top").Hide();

        host.Click(new(300, 0));

        Assert.Equal(["Bottom"], _pressed);
    }

    [Fact]
    public void A_button_inside_a_hidden_pane_takes_no_click()
    {
        var host = Open();
        // The button's own shown flag is untouched; hiding its parent is enough to put it out of
        // reach.
        host.Find("Pane").Hide();

        host.Click(new(-300, 0));

        Assert.Empty(_pressed);
        Assert.False(host.TryPress("Left"));
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click()
    {
        var host = Open();
        host.Find("Left").Button!.Interactable = false;

        host.Click(new(-300, 0));

        Assert.Empty(_pressed);
    }

    [Fact]
    public void A_scaled_parent_scales_where_its_children_sit_and_how_big_they_are()
    {
        var host = Open();
        host.Find("Pane").Scale = 0.5f;

        // At half scale the button's centre moves from -300 to -150 and its width drops from 200
        // to 100, so it spans -200 to -100. The old centre misses, and -95 misses too, though it
        // would hit if the position were scaled but not the width.
        host.Click(new(-300, 0));
        host.Click(new(-95, 0));
        Assert.Empty(_pressed);

        host.Click(new(-150, 0));
        Assert.Equal(["Left"], _pressed);
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var pane = Ui.Group(screen, "Pane");
            Ui.Button(pane, "Left", "Left", -300, 0, 200, 100).Button!.OnPress(() => _pressed.Add("Left"));
            Ui.Button(screen, "Bottom", "Bottom", 320, 0, 200, 100).Button!.OnPress(() => _pressed.Add("Bottom"));
            // Added after the bottom button, so it lies above it where they overlap.
            Ui.Button(screen, "Top", "Top", 280, 0, 100, 100).Button!.OnPress(() => _pressed.Add("Top"));
        });
        return TestHost.Open(screens, "Stage");
    }
}
