/*
 * Drives Hangman by key presses and checks after each step which element the runtime has focused.
 * Both tests open the screen through HangmanScreen, then send keys with Type and Key and run a
 * frame or more where a pane changes. A draw has to be queued before the key that starts a game,
 * since the game takes its phrase at that point.
 */
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Tests.Hangman;

/// <summary>Hangman from the keyboard: where the focus goes as a game starts and ends, and what the result pane leaves in reach.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// CAT is won by its own three letters; QWXYZK is six misses, which loses.
    /// </summary>
    [Theory]
    [InlineData("CAT", "ResultPaneWin")]
    [InlineData("QWXYZK", "ResultPaneLose")]
    public void When_a_game_ends_the_focus_is_on_Play_again_and_the_covered_letters_are_out_of_reach(string letters, string result)
    {
        var game = HangmanScreen.Playing("CAT");
        game.Type(letters);

        Assert.True(game.IsShown(result));
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);

        // The pane's empty area over the first letter takes the click, and no letter takes a key or the focus.
        Assert.False(game.TryPress("Letter A"));
        Assert.Null(game.Runtime.ElementAt(game.Find("Letter A").WorldCentre));
        // B is in neither set of guesses, so its button is still unused when the key arrives.
        game.Type("b");
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);
        var visited = new List<string?>();
        // The third tab comes back to Play Again, so the pane offers just these three stops.
        for (var i = 0; i < 3; i++)
        {
            game.Key(Key.Tab);
            visited.Add(game.Runtime.Focused?.Name);
        }

        Assert.Equal(["Home", "Menu", "Play Again"], visited);

        game.Random.Enqueue(0);
        game.Key(Key.Enter);
        game.Frame();
        Assert.True(game.Hangman().gameInProgress);
        Assert.Equal("Letter A", game.Runtime.Focused?.Name);
    }

    [Fact]
    public void A_category_chosen_from_the_keyboard_leaves_the_focus_on_Play_which_starts_the_game()
    {
        var game = HangmanScreen.Open("CAT");
        Assert.Equal("Play", game.Runtime.Focused?.Name);
        game.Runtime.Focus(game.Find("Choose Category"));
        game.Key(Key.Enter);
        game.Frame();
        // The limit of ten ends the loop if the focus doesn't get to a row; the assertions below
        // then fail.
        for (var tab = 0; tab < 10 && game.Runtime.Focused?.Parent?.Name != "CategoryListDisplay"; tab++)
        {
            game.Key(Key.Tab);
        }

        for (var down = 0; down < 10 && game.Runtime.Focused?.Name != "Food"; down++)
        {
            game.Key(Key.Down);
        }

        game.Key(Key.Enter);
        game.Frame();
        Assert.Equal("Food", game.TextOf("CategoryDisplay"));
        Assert.Equal("Play", game.Runtime.Focused?.Name);

        game.Random.Enqueue(0);
        game.Key(Key.Enter);
        game.Advance(StartMenuLayout.PressSeconds + 0.1);

        Assert.True(game.Hangman().gameInProgress);
        Assert.Equal("Letter A", game.Runtime.Focused?.Name);
        Assert.Equal("___", game.Phrase());
    }
}
