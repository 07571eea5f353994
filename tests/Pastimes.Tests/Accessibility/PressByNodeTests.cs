using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Accessibility;

/// <summary>A screen reader's press arrives as a node's id, and does what a click on the element does.</summary>
public sealed class PressByNodeTests
{
    [Fact]
    public void Pressing_a_start_menu_button_by_its_node_opens_its_game()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        var button = AccessTree.Named(AccessTree.Snapshot(host), "Noughts and Crosses");

        Assert.True(host.Runtime.PressAccessible(button.Id));
        host.Advance(seconds: 2);

        Assert.Equal(ScreenNames.NoughtsAndCrosses, host.Runtime.CurrentScreenName);
    }

    [Fact]
    public void A_node_that_is_gone_or_cannot_be_pressed_is_refused()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        var snapshot = AccessTree.Snapshot(host);
        var label = AccessTree.Named(snapshot, "Pick a game to play");

        Assert.False(host.Runtime.PressAccessible(label.Id));
        Assert.False(host.Runtime.PressAccessible(snapshot.Nodes.Keys.Max() + 1));
        Assert.Equal(ScreenNames.StartMenu, host.Runtime.CurrentScreenName);
    }
}
