/*
 * Removes one element, with a child and a recording controller, in each of the ways the runtime
 * offers, and checks when it is gone. The controller writes a line for every frame it gets, so the
 * record shows whether it was still being called. The helper opens the screen and clears the lines
 * written while opening, so the record holds what came after.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Removing elements: at once, at the end of the frame, or after a delay.</summary>
public sealed class RemovalTests
{
    private readonly List<string> _record = [];
    /// <summary>
    /// Set while the screen is being built, so it may be read only after Open has returned.
    /// </summary>
    private Element _leaver = null!;

    [Fact]
    public void Removing_at_once_takes_the_subtree_and_its_controllers_away_now()
    {
        var host = Open();

        host.Runtime.Destroy(_leaver);

        Assert.Null(host.Runtime.Find("Leaver"));
        Assert.Null(host.Runtime.Find("Leaver Child"));
        Assert.Null(host.Runtime.FindController<Recorder>());
        Assert.True(_leaver.IsDestroyed);
        host.Frame();
        // A frame has to run first, or the record would be empty whether or not the controller was
        // still attached.
        Assert.DoesNotContain("leaver frame", _record);
    }

    [Fact]
    public void Removing_at_the_end_of_the_frame_leaves_the_element_for_the_rest_of_it()
    {
        var host = Open();

        host.Runtime.DestroyAtEndOfFrame(_leaver);
        Assert.NotNull(host.Runtime.Find("Leaver"));
        host.Frame();

        // The element still gets its call in the frame at whose end it goes, and the second frame
        // adds no other.
        Assert.Equal(["leaver frame"], _record);
        Assert.Null(host.Runtime.Find("Leaver"));
        host.Frame();
        Assert.Equal(["leaver frame"], _record);
    }

    [Fact]
    public void Removing_after_a_delay_waits_its_game_time()
    {
        var host = Open();

        host.Runtime.DestroyAfter(_leaver, 0.5);
        // Four frames of 0.1 make 0.4 seconds, short of the delay. Two more make 0.6, safely past
        // it, so rounding in the sum cannot decide the test.
        for (var i = 0; i < 4; i++)
        {
            host.Frame(0.1);
        }

        Assert.NotNull(host.Runtime.Find("Leaver"));
        host.Frame(0.1);
        host.Frame(0.1);
        Assert.Null(host.Runtime.Find("Leaver"));
    }

    [Fact]
    public void A_removed_elements_sound_is_released()
    {
        var host = Open();
        var sound = new AudioSource { Clip = new SoundClip("Click", "click.wav") };
        _leaver.Audio = sound;
        sound.Play();

        host.Runtime.Destroy(_leaver);

        // The clip may be null in an event, so it is replaced to fit the compared pairs. The order
        // matters too: the release must follow the play.
        Assert.Equal([("play", "Click"), ("release", "Click")], host.Audio.Events.Select(e => (e.Event, e.Clip ?? "")));
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            _leaver = screen.Add(new Element("Leaver"));
            _leaver.Add(new Element("Leaver Child"));
            _leaver.Add(new Recorder("leaver", _record));
        });
        var host = TestHost.Open(screens, "Stage");
        _record.Clear();
        return host;
    }
}
