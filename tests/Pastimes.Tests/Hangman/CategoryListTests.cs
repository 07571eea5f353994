/*
 * Opens the Hangman screen's category pane and works it by wheel, pointer and keyboard. Rows are
 * named after their categories, so Find and Press take a category's name, and Press refuses a row
 * that is scrolled out of view. Settings, files and a saved selection are put into the host by the
 * callback given to TestHost.Open, before the screen starts. Whether a row is in view is judged by
 * comparing its Top and Bottom with those of the scroll view, with Y growing upwards.
 */
using System.Numerics;
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Hangman;

/// <summary>The shipped categories, more than the pane shows at once: every one can be scrolled to and clicked.</summary>
public sealed class CategoryListTests
{
    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("bar")]
    [InlineData("keyboard")]
    public void The_last_category_is_scrolled_into_view_whole_and_a_click_where_it_shows_chooses_it(string how)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, HangmanScreen.UseShippedPhrases);
        var last = game.Hangman().categoryList[^1];
        game.Press("Choose Category");

        // The last row must start hidden, or the press at the end would prove nothing about
        // scrolling.
        var hidden = Assert.Throws<InvalidOperationException>(() => game.Press(last));
        Assert.Contains("scrolled out of view of 'Category Scroll View'", hidden.Message);

        var view = game.Find("Category Scroll View");
        switch (how)
        {
            case "wheel":
                // Two notches reach the end of the shipped list. The others check that the list
                // stops there instead of running past its last row.
                for (var notch = 0; notch < 10; notch++)
                {
                    game.Runtime.Input.Wheel = -1;
                    game.PointerMove(view.WorldCentre);
                }

                break;
            case "drag":
                game.PointerDown(view.WorldCentre);
                game.PointerMove(view.WorldCentre + new Vector2(0, 60));
                // Pulling the content up brings later rows into view. The distance is far more
                // than the 80 the list can travel, so it has to stop at its end.
                game.PointerMove(view.WorldCentre + new Vector2(0, 400));
                game.PointerUp();
                break;
            case "bar":
                var thumb = game.Find("Category Scroll View Thumb").WorldCentre;
                game.PointerDown(thumb);
                // The thumb moves against the content: down, towards smaller Y, to show later
                // rows.
                game.PointerMove(thumb - new Vector2(0, 400));
                game.PointerUp();
                break;
            case "keyboard":
                // The list is one stop for Tab; the arrows go down it.
                for (var tab = 0; tab < 10 && game.Runtime.Focused?.Parent?.Name != "CategoryListDisplay"; tab++)
                {
                    game.Key(Key.Tab);
                }

                for (var down = 0; down < 40 && game.Runtime.Focused?.Name != last; down++)
                {
                    game.Key(Key.Down);
                }

                Assert.Equal(last, game.Runtime.Focused?.Name);
                break;
        }

        var row = game.Find(last);
        // Both edges have to lie inside the view, so a row cut in half fails. The 0.01 allows for
        // float rounding when a row sits exactly on an edge.
        Assert.InRange(Top(row), Bottom(view), Top(view) + 0.01f);
        Assert.InRange(Bottom(row), Bottom(view) - 0.01f, Top(view));

        game.Press(last);

        Assert.Equal(last, game.TextOf("CategoryDisplay"));
        Assert.False(game.IsShown("CategoryPane"));
    }

    [Fact]
    public void Escape_closes_the_category_list_and_nothing_more()
    {
        var game = HangmanScreen.Open("CAT");
        game.Press("Choose Category");
        Assert.True(game.IsShown("CategoryPane"));

        // Back closes one layer at a time: with the pane open it must neither leave the screen nor
        // log a quit.
        game.Key(Key.Back);

        Assert.False(game.IsShown("CategoryPane"));
        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(HangmanLayout.ScreenName, game.Runtime.CurrentScreenName);
        Assert.DoesNotContain("Quit", game.Log.Lines);
    }

    /// <summary>Eleven rows in a view of nine: every notch moves the list a row, until the last row shows whole.</summary>
    [Fact]
    public void Every_wheel_notch_moves_the_list_from_the_first()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, HangmanScreen.UseShippedPhrases);
        game.Press("Choose Category");
        var view = game.Find("Category Scroll View");
        var first = game.Find(game.Hangman().categoryList[0]);

        var heights = new List<float>();
        for (var notch = 0; notch < 3; notch++)
        {
            var before = first.WorldCentre.Y;
            game.Runtime.Input.Wheel = -1;
            game.PointerMove(view.WorldCentre);
            heights.Add(first.WorldCentre.Y - before);
        }

        // A rise is positive, as Y grows upwards. Eleven rows less the nine that fit leave two
        // rows of 40 to travel, so the third notch moves nothing.
        Assert.Equal([40f, 40f, 0f], heights);
        Assert.Equal(Bottom(view), Bottom(game.Find(game.Hangman().categoryList[^1])), 3);
    }

    /// <summary>
    /// Nine rows fill the view exactly and need no bar; ten is the first length that overflows.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(10, true)]
    [InlineData(9, false)]
    [InlineData(3, false)]
    public void The_list_has_a_scroll_bar_only_when_it_is_longer_than_its_view(int categories, bool bar)
    {
        var names = Enumerable.Range(1, categories).Select(i => "Category " + i).ToArray();
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = string.Join('\n', names);
            // Each listed category gets its own phrase file, so whichever one the screen selects
            // has something to draw.
            foreach (var name in names)
            {
                host.Resources.Files["HangmanPhrases/" + name] = "CAT";
            }

            host.Random.Afterwards = new Random(1);
        });

        game.Press("Choose Category");

        Assert.Equal(bar, game.IsShown("Category Scroll View Bar"));
    }

    [Fact]
    public void The_shipped_list_shows_its_bar_and_the_selected_category_stands_out_until_another_is_chosen()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            HangmanScreen.UseShippedPhrases(host);
            // The saved selection has to be in the store before the screen opens.
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Space";
        });
        game.Press("Choose Category");
        Assert.True(game.IsShown("Category Scroll View Bar"));
        Assert.Equal(["Space"], Highlighted(game));

        game.Press("Things That Go");
        game.Press("Choose Category");

        Assert.Equal(["Things That Go"], Highlighted(game));
        // A row that isn't selected has to lack the outline as well as the colour.
        var plain = game.Find("Food and Drink").Image!;
        Assert.Equal((Theme.Square, Colour.Transparent), (plain.Colour, plain.Outline));
    }

    [Theory]
    [InlineData("Animals")]
    [InlineData("School Days")]
    [InlineData("Space")]
    public void The_list_opens_with_the_selected_category_in_view(string selected)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            HangmanScreen.UseShippedPhrases(host);
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = selected;
        });

        // Nothing scrolls the list after this press, so the pane itself must bring the selected
        // row into view as it opens.
        game.Press("Choose Category");

        var view = game.Find("Category Scroll View");
        var row = game.Find(selected);
        Assert.InRange(Top(row), Bottom(view), Top(view) + 0.01f);
        Assert.InRange(Bottom(row), Bottom(view) - 0.01f, Top(view));
        game.Press(selected);
        Assert.False(game.IsShown("CategoryPane"));
    }

    /// <summary>
    /// A row counts only with both the selected colour and the selected outline. A row left half
    /// restored would not be listed, which is why the plain row is checked separately.
    /// </summary>
    private static string[] Highlighted(TestHost game) =>
        [.. game.Find("CategoryListDisplay").Children
            .Where(static row => row.Image!.Colour == HangmanGame.SelectedCategoryColour && row.Image.Outline == HangmanGame.SelectedCategoryOutline)
            .Select(static row => row.Name)];

    /// <summary>
    /// Size is in the element's own units and the centre in world units, so half the height is
    /// scaled first. A centre at 100 with height 40 and scale 1 gives a top of 120 and a bottom of
    /// 80.
    /// </summary>
    private static float Top(Element element) => element.WorldCentre.Y + (element.Size.Y * element.WorldScale / 2);

    private static float Bottom(Element element) => element.WorldCentre.Y - (element.Size.Y * element.WorldScale / 2);
}
