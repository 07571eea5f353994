/*
 * Sends arrow and Tab keys to a started game and checks which element has the focus afterwards.
 * Started brings each game to the point where its board or keys hold the focus, and the two
 * theories rely on that, as they never set it themselves. The category list test places the focus
 * by hand, because it needs to begin from particular rows.
 */
using Pastimes.Platform;
using Pastimes.Tests.Battleships;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>
/// The arrows move within a board, the Hangman keys or a list, and stop at its edges: a key meant
/// for the board never lands on Menu, End match or Play again, which end the game. Tab leaves.
/// </summary>
public sealed class ArrowGroupTests
{
    /// <summary>
    /// Each run has more presses than there are steps to the edge, so the last ones must change
    /// nothing. Noughts and Crosses starts in the middle, Connect Four on Drop 4, Battleships at
    /// row 1 column 1 and Hangman on A. Hangman's keys are in rows of 13: down from A is N, and 14
    /// presses right stop at M after 12 moves.
    /// </summary>
    public static TheoryData<string, Key[], string> Edges => new()
    {
        { "Noughts and Crosses", [Key.Up, Key.Up, Key.Up], "Row 1 Cell 2" },
        { "Noughts and Crosses", [Key.Left, Key.Left, Key.Down, Key.Down, Key.Down], "Row 3 Cell 1" },
        { "Noughts and Crosses", [Key.Right, Key.Right, Key.Right], "Row 2 Cell 3" },
        { "Connect Four", [Key.Up], "Drop 4" },
        { "Connect Four", [Key.Right, Key.Right, Key.Right, Key.Right], "Drop 7" },
        { "Connect Four", [Key.Left, Key.Left, Key.Left, Key.Left], "Drop 1" },
        { "Battleships", [Key.Up, Key.Left], "Attack Row 1 Column 1" },
        { "Battleships", [.. Enumerable.Repeat(Key.Right, 7)], "Attack Row 1 Column 6" },
        { "Battleships", [.. Enumerable.Repeat(Key.Down, 7)], "Attack Row 6 Column 1" },
        { "Hangman", [Key.Up], "Letter A" },
        { "Hangman", [Key.Down, Key.Down, Key.Down], "Letter N" },
        { "Hangman", [.. Enumerable.Repeat(Key.Right, 14)], "Letter M" },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_arrows_stop_at_the_edge_of_the_board_or_keys(string game, Key[] keys, string focused)
    {
        var host = Started(game);

        foreach (var key in keys)
        {
            host.Key(key);
        }

        Assert.Equal(focused, host.Runtime.Focused?.Name);
    }

    [Theory]
    [InlineData("Noughts and Crosses")]
    [InlineData("Connect Four")]
    [InlineData("Hangman")]
    public void Tab_leaves_the_board_or_keys(string game)
    {
        var host = Started(game);
        // The board is known only as the parent of whatever has the focus at the start, so Started
        // must have put it there.
        var board = host.Runtime.Focused!.Parent!;

        host.Key(Key.Tab);

        Assert.NotSame(board, host.Runtime.Focused?.Parent);
    }

    [Fact]
    public void Tab_enters_the_category_list_at_the_selected_row_in_view_and_the_arrows_stop_at_its_ends()
    {
        var host = TestHost.Open("Hangman", HangmanScreen.UseShippedPhrases);
        host.Press("Choose Category");
        var list = host.Find("CategoryListDisplay");
        // Third from the end, so it is neither the first row nor the last, and entering at either
        // end would fail the test.
        var chosen = list.Children[^3];
        host.Runtime.Focus(chosen);
        host.Key(Key.Enter);
        host.Press("Choose Category");

        // From the control just before the list, Tab comes in at the chosen row, not the top.
        host.Runtime.Focus(list.Children[0]);
        // Shift and Tab step back out of the list from its first row. Shift must be let go before
        // the next Tab, or that would go further back instead of in again.
        host.Runtime.Input.Shift = true;
        host.Key(Key.Tab);
        host.Runtime.Input.Shift = false;
        host.Key(Key.Tab);

        Assert.Same(chosen, host.Runtime.Focused);
        Assert.True(host.TryPress(chosen.Name), "The chosen row is out of view");
        // The press just above picked the row, so the list has to be opened again before its ends
        // are tried.
        host.Press("Choose Category");
        host.Runtime.Focus(list.Children[0]);
        host.Key(Key.Up);
        Assert.Same(list.Children[0], host.Runtime.Focused);
        host.Runtime.Focus(list.Children[^1]);
        host.Key(Key.Down);
        Assert.Same(list.Children[^1], host.Runtime.Focused);
    }

    private static TestHost Started(string game)
    {
        switch (game)
        {
            case "Battleships":
                return Fleet.Start("P1 vs P2 (Online)");
            case "Hangman":
                return HangmanScreen.Playing("CAT");
            // Takes every other name. The cases say "Noughts and Crosses" but the screen is
            // "Noughts And Crosses", so the name is mapped rather than passed on.
            default:
                var host = TestHost.Open(game == "Connect Four" ? "Connect Four" : "Noughts And Crosses");
                host.Press("P1 vs P2");
                return host;
        }
    }
}
