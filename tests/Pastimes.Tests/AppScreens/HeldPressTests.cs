/*
 * Holds the pointer down on a mode button across frames and looks at Hovered, Pressed and the
 * change count before letting go. The start pane tells whether the button acted: it goes once a
 * match begins and stays if the press came to nothing.
 */
using System.Numerics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>A press held over several frames, as a hand makes it: what shows meanwhile, and when it acts.</summary>
public sealed class HeldPressTests
{
    private const string Screen = "Noughts And Crosses";

    [Fact]
    public void A_held_button_shows_hovered_and_pressed_frame_after_frame_and_acts_on_its_release()
    {
        var game = TestHost.Open(Screen);
        var button = game.Find("P1 vs P2");

        game.Hold("P1 vs P2");
        // Read after the press has landed, so its own changes are not counted. An equal count half
        // a second later means that holding still alters nothing more.
        var marked = game.Runtime.Changes;
        game.Advance(seconds: 0.5);

        Assert.Same(button, game.Runtime.Hovered);
        Assert.Same(button, game.Runtime.Pressed);
        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(marked, game.Runtime.Changes);

        game.Release();

        Assert.Null(game.Runtime.Pressed);
        Assert.False(game.IsShown("StartPane"));
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_held_press_slid_off_its_button_shows_it_no_longer_hovered_and_comes_to_nothing()
    {
        var game = TestHost.Open(Screen);
        var button = game.Find("P1 vs P2");
        game.Hold("P1 vs P2");
        var before = game.Runtime.Changes;

        // The pointer leaves with the press still down: the button stays Pressed but is not
        // Hovered, so the release does not start a match.
        game.PointerMove(new Vector2(-600, -340));

        Assert.NotSame(button, game.Runtime.Hovered);
        Assert.Same(button, game.Runtime.Pressed);
        Assert.True(game.Runtime.Changes > before);
        game.Release();
        Assert.Null(game.Runtime.Pressed);
        Assert.True(game.IsShown("StartPane"));
    }
}
