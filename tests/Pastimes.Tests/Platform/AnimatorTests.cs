/*
 * Plays clips on two elements of a small stage and checks how far they got and how often their end
 * bindings fired after frames of chosen length. Each test calls Open first, which builds the
 * stage, fills _box and _other, and routes the end bindings into _ended and _faded. The clips
 * write their progress, from 0 to 1, straight into Scale or Opacity, so a test reads those
 * properties to learn where a clip stands.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Animators: triggers start clips, clips advance with game time, end bindings fire once.</summary>
public sealed class AnimatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both lists start empty.
    /// </summary>
    private readonly List<string> _ended = [];
    private readonly List<string> _faded = [];
    private Element _box = null!;
    private Element _other = null!;

    [Fact]
    public void A_trigger_plays_its_clip_with_game_time()
    {
        var host = Open();

        _box.Animator!.SetTrigger("Grow");
        Assert.Equal("grow", _box.Animator.CurrentClip);
        // Two steps of 0.25 s make half of the one-second clip, so Scale is 1 + 0.5 = 1.5.
        host.Frame(0.25);
        host.Frame(0.25);

        Assert.Equal(1.5f, _box.Scale, precision: 4);
        Assert.Empty(_ended);
    }

    [Fact]
    public void An_unknown_trigger_plays_nothing()
    {
        var host = Open();

        _box.Animator!.SetTrigger("Shrink");
        host.Frame();

        Assert.False(_box.Animator.IsPlaying);
        Assert.Equal(1f, _box.Scale);
    }

    [Fact]
    public void The_end_binding_fires_once_when_the_clip_has_run_its_length()
    {
        var host = Open();
        _box.Animator!.SetTrigger("Grow");

        for (var i = 0; i < 3; i++)
        {
            host.Frame(0.25);
        }

        Assert.Empty(_ended);
        // The fourth quarter second completes the clip. The two seconds after it would show a
        // second firing if the end were reported again.
        host.Frame(0.25);
        host.Advance(seconds: 2);

        Assert.Equal(["grow"], _ended);
        Assert.Equal(2f, _box.Scale);
        Assert.False(_box.Animator.IsPlaying);
    }

    [Fact]
    public void Skipping_to_the_end_fires_the_end_once_at_the_next_step()
    {
        var host = Open();
        _box.Animator!.SetTrigger("Grow");

        _box.Animator.SkipToEnd();
        // The repeated skip comes before any step, so one pending end must not turn into two.
        _box.Animator.SkipToEnd();
        Assert.Empty(_ended);
        host.Frame();
        host.Advance(seconds: 2);

        Assert.Equal(["grow"], _ended);
        Assert.Equal(2f, _box.Scale);
    }

    [Fact]
    public void Skipping_when_nothing_plays_fires_nothing()
    {
        var host = Open();

        _box.Animator!.SkipToEnd();
        host.Advance(seconds: 2);

        Assert.Empty(_ended);
    }

    [Fact]
    public void A_clip_set_to_play_on_start_plays_when_the_screen_loads()
    {
        var host = Open();

        Assert.True(_other.Animator!.IsPlaying);
        host.Advance(seconds: 0.6);

        Assert.Equal(["fade"], _faded);
        Assert.Equal(0f, _other.Opacity);
    }

    [Fact]
    public void An_end_binding_may_remove_its_own_element_while_other_clips_go_on()
    {
        var host = Open();
        // The clip body is empty because just its end matters here: it destroys _box while the
        // animators are being stepped.
        _box.Animator!.AddClip("pop", 0.1, static (_, _) => { }).OnEnd("pop", () => host.Runtime.Destroy(_box));
        _box.Animator.Play("pop");
        _other.Animator!.Play("fade");

        host.Frame(0.2);
        Assert.Null(host.Runtime.Find("Box"));
        // Counted from the Play call, 0.2 s of a 0.5 s clip is 0.4, leaving 1 - 0.4 = 0.6; after
        // 0.45 s it is 1 - 0.9 = 0.1.
        Assert.Equal(0.6f, _other.Opacity, precision: 4);

        host.Frame(0.25);
        Assert.Equal(0.1f, _other.Opacity, precision: 4);
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            _box = screen.Add(new Element("Box"));
            _box.Animate()
                .AddClip("grow", 1, static (element, progress) => element.Scale = 1 + progress)
                .OnTrigger("Grow", "grow")
                .OnEnd("grow", () => _ended.Add("grow"));
            _other = screen.Add(new Element("Other"));
            var fade = _other.Animate()
                .AddClip("fade", 0.5, static (element, progress) => element.Opacity = 1 - progress)
                .OnEnd("fade", () => _faded.Add("fade"));
            // This starts the fade in every test that opens the stage, which is why it reports to
            // its own list.
            fade.PlayOnStart = "fade";
        });
        return TestHost.Open(screens, "Stage");
    }
}
