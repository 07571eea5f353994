/*
 * Sends presses and slider values to the runtime by node id, as an assistive tool would, and
 * checks the effect on the screen or the slider. Ids come from a snapshot of the open screen, and
 * the runtime's true or false says whether it accepted the request. A refusal must also leave the
 * screen or value as it was.
 */
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Accessibility;

/// <summary>A screen reader's press or new slider value arrives as a node's id, and does what a click or a drag on the element does.</summary>
public sealed class PressByNodeTests
{
    [Fact]
    public void Pressing_a_start_menu_button_by_its_node_opens_its_game()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        var button = AccessTree.Named(AccessTree.Snapshot(host), "Noughts and Crosses");

        Assert.True(host.Runtime.PressAccessible(button.Id));
        // Leaves time for the change of screen to finish before its name is read.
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
        // One more than the highest id belongs to no node in the snapshot, so it serves as a node
        // that is gone.
        Assert.False(host.Runtime.PressAccessible(snapshot.Nodes.Keys.Max() + 1));
        Assert.Equal(ScreenNames.StartMenu, host.Runtime.CurrentScreenName);
    }

    [Fact]
    public void Setting_a_sliders_value_by_its_node_moves_it_within_its_range()
    {
        var host = TestHost.Open(ScreenNames.Settings);
        var volume = AccessTree.Named(AccessTree.Snapshot(host), "Volume");
        var slider = host.Find("Volume Slider").Slider!;

        Assert.True(host.Runtime.SetAccessibleValue(volume.Id, 40));
        Assert.Equal(40, slider.Value);
        // A value beyond the range is accepted and limited, not refused: 250 ends as 100.
        Assert.True(host.Runtime.SetAccessibleValue(volume.Id, 250));
        Assert.Equal(100, slider.Value);
    }

    [Fact]
    public void A_value_for_a_node_that_is_no_slider_or_a_gauge_is_refused()
    {
        var host = TestHost.Open(ScreenNames.Settings);
        var music = AccessTree.Named(AccessTree.Snapshot(host), "Music");
        Assert.False(host.Runtime.SetAccessibleValue(music.Id, 1));

        var gauge = host.Find("Volume Slider"); // made a gauge, as a progress bar is
        gauge.Slider!.Interactable = false;
        var before = gauge.Slider.Value;
        // A new snapshot is taken because the slider has just become a gauge.
        Assert.False(host.Runtime.SetAccessibleValue(AccessTree.Named(AccessTree.Snapshot(host), "Volume").Id, before + 10));
        Assert.Equal(before, gauge.Slider.Value);
    }
}
