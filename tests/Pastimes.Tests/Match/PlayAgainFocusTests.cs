/*
 * Starts a two-player match in each of three games, plays again by mouse or keyboard, and checks
 * where the focus lands. Cases pairs each screen with the name of its board element, and Started
 * opens the screens that need no fleets.
 */
using Pastimes.Platform;
using Pastimes.Tests.Battleships;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Match;

/// <summary>After Play again, by a click or by Enter, the focus is on the new game's board, so the next Enter plays a move.</summary>
public sealed class PlayAgainFocusTests
{
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (game, board) in new[] { ("Noughts And Crosses", "Board"), ("Connect Four", "Board"), ("Battleships", "PlayerAttackMapViewPane") })
        {
            data.Add(game, board, "click");
            data.Add(game, board, "Enter");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_Play_again_the_focus_is_on_the_new_game_s_board(string game, string board, string how)
    {
        var host = game == "Battleships" ? Fleet.Start("P1 vs P2 (Online)") : Started(game);
        if (game == "Battleships")
        {
            // The new game's fleets must be scripted before Play Again starts it.
            host.Script(Fleet.SmallP1, Fleet.SmallP2);
        }

        if (how == "click")
        {
            host.Press("Play Again");
        }
        else
        {
            // Enter acts on the focused element, so the button is given the focus first.
            host.Runtime.Focus(host.Find("Play Again"));
            host.Key(Key.Enter);
        }

        host.Frame();

        // Compares the parent's name, so any square of the board will do; no focus at all fails.
        Assert.True(host.Runtime.Focused?.Parent?.Name == board, $"The focus is on '{host.Runtime.Focused?.Name}', not the board");
    }

    private static TestHost Started(string screen)
    {
        var host = TestHost.Open(screen);
        host.Press("P1 vs P2");
        return host;
    }
}
