using System.Globalization;
using System.Text;
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// What a host may draw once and reuse: everything before the first element that moves. A picture
/// reused after what it shows changed is a stale frame on screen, so every frame of real play is
/// checked against a plain description of what the picture's elements look like.
/// </summary>
public sealed class StillPartTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Theory]
    [MemberData(nameof(RedrawTests.SeenChanges), MemberType = typeof(RedrawTests))]
    public void A_picture_of_the_whole_frame_is_made_again_after_any_change_to_what_it_shows(string change)
    {
        var host = RedrawTests.Open();
        RedrawTests.Prepare(host, change);
        var still = new StillPart();
        still.Plan(host.Runtime, Width, Height);
        Assert.True(still.Plan(host.Runtime, Width, Height), "a frame after the first, with nothing moving, keeps the whole of it");
        Assert.Null(still.Cut);
        Assert.False(still.Plan(host.Runtime, Width, Height));

        RedrawTests.Make(host, change);

        Assert.True(still.Plan(host.Runtime, Width, Height), $"{change}: the picture was reused");
    }

    [Theory]
    [InlineData("a window of another size", 1920, 1080)]
    [InlineData("the same window", Width, Height)]
    public void The_window_size_is_part_of_the_picture(string window, int width, int height)
    {
        var host = RedrawTests.Open();
        var still = new StillPart();
        still.Plan(host.Runtime, Width, Height);
        still.Plan(host.Runtime, Width, Height);

        Assert.Equal(width != Width, still.Plan(host.Runtime, width, height));
        Assert.False(still.Plan(host.Runtime, width, height), window);
    }

    /// <summary>Another screen is another picture, even one with nothing on it.</summary>
    [Fact]
    public void A_new_screen_makes_the_picture_again_even_with_nothing_on_it()
    {
        var screens = new ScreenCatalog()
            .Add("Full", static screen => Ui.Panel(screen, "Panel", 0, 0, 400, 300))
            .Add("Empty", static _ => { });
        var host = TestHost.Open(screens, "Full");
        var still = new StillPart();
        still.Plan(host.Runtime, Width, Height);
        still.Plan(host.Runtime, Width, Height);
        Assert.False(still.Plan(host.Runtime, Width, Height));

        host.Runtime.LoadScreen("Empty");
        host.Frame();

        Assert.True(still.Plan(host.Runtime, Width, Height), "the last screen's picture was kept");
    }

    [Fact]
    public void A_picture_let_go_is_made_again()
    {
        var host = RedrawTests.Open();
        var still = new StillPart();
        still.Plan(host.Runtime, Width, Height);
        still.Plan(host.Runtime, Width, Height);

        still.Forget();

        Assert.True(still.Plan(host.Runtime, Width, Height));
    }

    /// <summary>
    /// While a coin falls, the picture is made once, up to the coin: the board's holes before it,
    /// the title and the buttons come from the picture, and only the coin and what follows it are
    /// drawn frame by frame.
    /// </summary>
    [Fact]
    public void A_falling_coin_is_drawn_over_one_picture_of_the_board_before_it()
    {
        var game = TestHost.Open(ConnectFourLayout.ScreenName);
        game.Press("P1 vs P2");
        game.Advance(seconds: 1);
        var still = new StillPart();
        var checker = new PictureChecker(game.Runtime, still);
        checker.Frame();

        game.Press(ConnectFourLayout.DropButtonName(3));
        var made = 0;
        var coin = game.Find(ConnectFourLayout.CellName(3, 0) + " Coin");
        var falling = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            made += checker.Frame() ? 1 : 0;
            falling += still.Cut == coin ? 1 : 0;
            game.Frame();
        }

        Assert.False(coin.Animator!.IsPlaying);
        Assert.InRange(made, 1, 3);
        Assert.True(falling >= 15, $"the coin was the first thing drawn anew in {falling} frames");
    }

    /// <summary>Real play on each screen, frame by frame: the part of a frame taken from the picture always looks as it did when the picture was made.</summary>
    [Theory]
    [InlineData(ScreenNames.SplashScreen, new string[0])]
    [InlineData(ScreenNames.StartMenu, new[] { "Settings" })]
    [InlineData(ScreenNames.ConnectFour, new[] { "P1 vs CPU (Easy)", "Drop 4", "Drop 3", "Drop 4", "Drop 5", "Drop 4" })]
    [InlineData(ScreenNames.NoughtsAndCrosses, new[] { "P1 vs P2", "Row 1 Cell 1", "Row 2 Cell 2", "Row 1 Cell 2", "Row 3 Cell 3", "Row 1 Cell 3", "Play Again" })]
    [InlineData(ScreenNames.Battleships, new[] { "P1 vs CPU (Easy)", "Attack Row 1 Column 1", "Attack Row 5 Column 5" })]
    [InlineData(ScreenNames.Hangman, new[] { "Play", "Letter E", "Letter A", "Letter Z" })]
    public void A_picture_never_shows_what_has_changed_since(string screen, string[] presses)
    {
        var game = TestHost.Open(screen, HangmanScreen.UseShippedPhrases);
        var checker = new PictureChecker(game.Runtime, new StillPart());
        void Play(double seconds)
        {
            for (var t = 0.0; t < seconds; t += TestHost.FrameSeconds)
            {
                checker.Frame();
                game.Frame();
            }
        }

        Play(3);
        foreach (var press in presses)
        {
            if (game.TryPress(press))
            {
                Play(1.5);
            }
        }

        Assert.True(checker.Reused > 0, "no frame reused its picture");
    }

    /// <summary>
    /// Plans each frame as a host would, and on a frame that reuses the picture, compares what the
    /// elements before the cut look like now with what they looked like when it was made.
    /// </summary>
    private sealed class PictureChecker(Runtime runtime, StillPart still)
    {
        private string _picture = "";

        public int Reused { get; private set; }

        /// <summary>Returns whether the picture was made this frame.</summary>
        public bool Frame()
        {
            var made = still.Plan(runtime, Width, Height);
            var now = Describe();
            if (made)
            {
                _picture = now;
            }
            else
            {
                Reused++;
                Assert.True(_picture == now, $"frame {runtime.FrameCount} reused a picture of\n{_picture}\nbut now it is\n{now}");
            }

            return made;
        }

        /// <summary>Every element before the cut in drawing order, with what it shows and where, one a line.</summary>
        private string Describe()
        {
            var text = new StringBuilder();
            var cut = false;
            void Walk(Element element, float opacity)
            {
                cut |= element == still.Cut;
                if (cut)
                {
                    return;
                }

                opacity *= element.Opacity;
                if (element is { Image: null, Text: null, Button: null, Toggle: null, Slider: null, ScrollView: null })
                {
                    // Draws nothing itself, as a sound player or a group; its children are what show.
                    WalkChildren(element, opacity);
                    return;
                }

                text.Append(CultureInfo.InvariantCulture, $"{element.Name} {element.Shown} {element.WorldCentre} {element.Size * element.WorldScale} {element.Rotation} {opacity}");
                if (element.Image is { } image)
                {
                    text.Append(CultureInfo.InvariantCulture, $" image {image.Colour} {image.Shape} {image.Outline}");
                }

                if (element.Text is { } t)
                {
                    text.Append(CultureInfo.InvariantCulture, $" text '{t.Value}' {t.Font} {t.Size} {t.MinSize} {t.Align} {t.Colour} {t.Wrap} {t.Tracking}");
                }

                if (element.Button is { } button)
                {
                    text.Append(CultureInfo.InvariantCulture, $" button {button.Look} {button.Interactable} {button.Responsive}");
                }

                if (element.Toggle is { } toggle)
                {
                    text.Append(CultureInfo.InvariantCulture, $" toggle {toggle.IsOn} {toggle.Interactable}");
                }

                if (element.Slider is { } slider)
                {
                    text.Append(CultureInfo.InvariantCulture, $" slider {slider.Value} {slider.Interactable}");
                }

                text.Append(runtime.Hovered == element ? " hovered" : "").Append(runtime.Pressed == element ? " pressed" : "").Append('\n');
                WalkChildren(element, opacity);
            }

            void WalkChildren(Element element, float opacity)
            {
                if (!element.Shown)
                {
                    return;
                }

                foreach (var child in element.Children)
                {
                    Walk(child, opacity);
                }
            }

            Walk(runtime.Screen, 1);
            Walk(runtime.Kept, 1);
            Walk(runtime.Overlay, 1);
            return text.ToString();
        }
    }
}
