using System.Numerics;
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Hangman;

/// <summary>The shipped categories, more than the pane shows at once: every one can be scrolled to and clicked.</summary>
public sealed class CategoryListTests
{
    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("keyboard")]
    public void The_last_category_is_scrolled_into_view_whole_and_a_click_where_it_shows_chooses_it(string how)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, HangmanScreen.UseShippedPhrases);
        var last = game.Hangman().categoryList[^1];
        game.Press("Choose Category");

        var hidden = Assert.Throws<InvalidOperationException>(() => game.Press(last));
        Assert.Contains("scrolled out of view of 'Category Scroll View'", hidden.Message);

        var view = game.Find("Category Scroll View");
        switch (how)
        {
            case "wheel":
                for (var notch = 0; notch < 10; notch++)
                {
                    game.Runtime.Input.Wheel = -1;
                    game.PointerMove(view.WorldCentre);
                }

                break;
            case "drag":
                game.PointerDown(view.WorldCentre);
                game.PointerMove(view.WorldCentre + new Vector2(0, 60));
                game.PointerMove(view.WorldCentre + new Vector2(0, 400));
                game.PointerUp();
                break;
            case "keyboard":
                for (var tab = 0; tab < 40 && game.Runtime.Focused?.Name != last; tab++)
                {
                    game.Key(Key.Tab);
                }

                Assert.Equal(last, game.Runtime.Focused?.Name);
                break;
        }

        var row = game.Find(last);
        Assert.InRange(Top(row), Bottom(view), Top(view) + 0.01f);
        Assert.InRange(Bottom(row), Bottom(view) - 0.01f, Top(view));

        game.Press(last);

        Assert.Equal(last, game.TextOf("CategoryDisplay"));
        Assert.False(game.IsShown("CategoryPane"));
    }

    private static float Top(Element element) => element.WorldCentre.Y + (element.Size.Y * element.WorldScale / 2);

    private static float Bottom(Element element) => element.WorldCentre.Y - (element.Size.Y * element.WorldScale / 2);
}
