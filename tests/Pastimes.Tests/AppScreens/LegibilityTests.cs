using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>
/// Every text of every screen, shown or waiting in a hidden pane, against what is drawn behind it:
/// WCAG 2.1 AA contrast (4.5:1, or 3:1 for large text) on a button at rest, hovered and pressed,
/// and never smaller than the least size, whose capitals stand 12 pixels tall in the smallest window. Hovering changes every button plainly.
/// </summary>
public sealed class LegibilityTests
{
    public static TheoryData<string> AllScreens() => [.. Screens.Catalog().Names];

    [Theory]
    [MemberData(nameof(AllScreens))]
    public void Every_text_stands_out_from_its_backdrop_in_every_state(string screen)
    {
        var host = Settled(screen);

        var faults = new List<string>();
        CheckTexts(host.Runtime.Screen, faults);
        CheckTexts(host.Runtime.Kept, faults);

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Fact]
    public void The_advert_stands_out_too()
    {
        var host = Settled(ScreenNames.StartMenu);
        AdvertOverlay.Build(host.Runtime.Overlay, "Connect Four", testMode: true);

        var faults = new List<string>();
        CheckTexts(host.Runtime.Overlay, faults);
        faults.AddRange(ElementTree.Texts(host.Runtime.Overlay).Where(e => Smallest(e) < Theme.MinTextSize).Select(e => $"'{e.Name}' can be drawn at {Smallest(e)} units"));

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(AllScreens))]
    public void No_text_can_shrink_below_twelve_pixels_in_the_smallest_window(string screen)
    {
        var host = Settled(screen);

        var small = ElementTree.Texts(host.Runtime.Screen)
            .Where(e => Smallest(e) < Theme.MinTextSize)
            .Select(e => $"'{e.Name}' can be drawn at {Smallest(e)} units")
            .ToList();

        Assert.True(small.Count == 0, string.Join('\n', small));
    }

    public static TheoryData<string> BoardGameScreens() => [ScreenNames.NoughtsAndCrosses, ScreenNames.ConnectFour, ScreenNames.Battleships];

    [Theory]
    [InlineData(FontFace.Regular)]
    [InlineData(FontFace.Bold)]
    [InlineData(FontFace.Display)]
    public void The_capital_height_the_layouts_count_on_is_the_shipped_fonts_own(FontFace face) =>
        Assert.Equal(FontFile.Of(face).CapHeight, Theme.CapShare(face), 0.005f);

    /// <summary>Every text of a board game's screen, its panes and its How to play box, at the size best fit may shrink it to.</summary>
    [Theory]
    [MemberData(nameof(BoardGameScreens))]
    public void Every_capital_of_a_board_game_stands_twelve_pixels_high_in_the_smallest_window(string screen)
    {
        var host = Settled(screen);

        var small = ElementTree.Texts(host.Runtime.Screen)
            .Select(e => (Element: e, Cap: Smallest(e) * FontFile.Of(e.Text!.Font).CapHeight))
            .Where(t => t.Cap < Theme.MinCapHeight - 0.01f)
            .Select(t => $"'{t.Element.Name}' (\"{t.Element.Text!.Value}\") has capitals {t.Cap:0.0} units high")
            .ToList();

        Assert.True(small.Count == 0, string.Join('\n', small));
    }

    [Theory]
    [InlineData(ButtonLook.Primary)]
    [InlineData(ButtonLook.Secondary)]
    [InlineData(ButtonLook.Quiet)]
    [InlineData(ButtonLook.Square)]
    public void Hovering_and_pressing_change_a_button_plainly(ButtonLook look)
    {
        var face = Theme.LookColour(look);
        var hovered = Theme.ButtonFace(face, look, hovered: true, pressed: false);
        var pressed = Theme.ButtonFace(face, look, hovered: true, pressed: true);

        Assert.True(Difference(face, hovered) >= 30, $"hover moves {look} by {Difference(face, hovered)} levels");
        Assert.True(Difference(hovered, pressed) >= 30, $"a press moves {look} by {Difference(hovered, pressed)} levels");
    }

    /// <summary>The marks are set while playing, so the layout's tree alone does not show their colours.</summary>
    [Theory]
    [InlineData("X")]
    [InlineData("O")]
    public void A_mark_stands_out_on_its_square_in_every_state_and_in_a_winning_line(string mark)
    {
        var ink = mark == "X" ? Theme.Cross : Theme.Nought;
        Colour[] faces =
        [
            Theme.Square,
            Theme.ButtonFace(Theme.Square, ButtonLook.Square, hovered: true, pressed: false),
            Theme.ButtonFace(Theme.Square, ButtonLook.Square, hovered: true, pressed: true),
            Theme.Highlight,
        ];

        foreach (var face in faces)
        {
            Assert.True(Colour.Contrast(ink, face) >= 3, $"{mark} on {face}: {Colour.Contrast(ink, face):0.00}:1");
        }
    }

    /// <summary>A screen once its opening animations have played.</summary>
    private static TestHost Settled(string screen)
    {
        var host = TestHost.Open(screen);
        host.Advance(seconds: 1.5);
        return host;
    }

    private static void CheckTexts(Element root, List<string> faults)
    {
        foreach (var element in ElementTree.Texts(root))
        {
            var text = element.Text!;

            // An inactive control (a countdown's disabled button) needs no contrast.
            if (Control(element) is { } control && !Interactable(control))
            {
                continue;
            }

            var needed = IsLarge(element) ? 3.0 : 4.5;
            foreach (var (state, backdrop) in Backdrops(element))
            {
                var ratio = Colour.Contrast(text.Colour.Over(backdrop), backdrop);
                if (ratio < needed)
                {
                    faults.Add($"'{element.Name}' (\"{text.Value}\") {state}: {ratio:0.00}:1, needs {needed}:1");
                }
            }
        }
    }

    /// <summary>What can be behind the text: its button's face in each state, else the nearest panel, else the screen's gradient at both ends.</summary>
    private static IEnumerable<(string State, Colour Backdrop)> Backdrops(Element element)
    {
        if (Control(element) is { Button: { } button } control)
        {
            var face = control.Image?.Colour ?? Theme.LookColour(button.Look);
            yield return ("at rest", face);
            yield return ("hovered", Theme.ButtonFace(face, button.Look, hovered: true, pressed: false));
            yield return ("pressed", Theme.ButtonFace(face, button.Look, hovered: true, pressed: true));
            yield break;
        }

        var layers = new List<Colour>();
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.Parent is null)
            {
                // The screen's own backdrop, lighter towards the top; the overlay lies over a screen's.
                var colour = e.Image is { Shape: Shape.Square } backdrop ? backdrop.Colour : Theme.Background;
                foreach (var (end, below) in new[] { ("at the top", Theme.BackdropTop(colour)), ("at the bottom", colour) })
                {
                    yield return (end, Compose(layers, below));
                }

                yield break;
            }

            if (e.Image is { } image && image.Colour.A > 0)
            {
                layers.Add(image.Colour);
                if (image.Colour.A == 255)
                {
                    yield return ("on " + e.Name, Compose(layers, image.Colour));
                    yield break;
                }
            }
        }
    }

    /// <summary>The see-through layers, nearest first, laid over an opaque colour.</summary>
    private static Colour Compose(List<Colour> layers, Colour below)
    {
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            below = layers[i].Over(below);
        }

        return below;
    }

    private static Element? Control(Element element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.Button is not null)
            {
                return e;
            }
        }

        return null;
    }

    private static bool Interactable(Element control) => control.Button is { Interactable: true };

    /// <summary>18 points, or 14 points bold: 24 and 18.66 pixels, at the size best fit may shrink it to.</summary>
    private static bool IsLarge(Element element) =>
        Smallest(element) >= 24 || (element.Text!.Font is FontFace.Bold or FontFace.Display && Smallest(element) >= 18.66f);

    private static float Smallest(Element element)
    {
        var text = element.Text!;
        var size = text.MinSize > 0 ? MathF.Min(text.MinSize, text.Size) : text.Size;
        return size * element.WorldScale;
    }

    private static int Difference(Colour a, Colour b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
