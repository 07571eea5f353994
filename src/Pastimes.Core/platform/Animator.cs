namespace Pastimes.Platform;

/// <summary>
/// Plays named clips on its element. A clip is a length in seconds and a function of its progress
/// (0 to 1); triggers name the clip they start; end bindings run when a clip reaches its end.
/// </summary>
public sealed class Animator
{
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private Clip? _current;
    private double _time;
    private bool _finishing;

    public Animator(Element element) => Element = element;

    public Element Element { get; }

    /// <summary>The clip played when the element joins a live screen.</summary>
    public string? PlayOnStart { get; set; }

    public bool IsPlaying => _current is not null;

    public string? CurrentClip => _current?.Name;

    public Animator AddClip(string name, double seconds, Action<Element, float> apply)
    {
        _clips[name] = new Clip(name, seconds, apply);
        return this;
    }

    public Animator OnTrigger(string trigger, string clip)
    {
        _triggers[trigger] = clip;
        return this;
    }

    public Animator OnEnd(string clip, Action action)
    {
        _clips[clip].Ends.Add(action);
        return this;
    }

    /// <summary>Starts a clip from its beginning; a clip already playing is cut off.</summary>
    public void Play(string clip)
    {
        if (!_clips.TryGetValue(clip, out var found))
        {
            return;
        }

        _current = found;
        _time = 0;
        _finishing = false;
        found.Apply(Element, 0);
    }

    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var clip))
        {
            Play(clip);
        }
    }

    /// <summary>Jumps the playing clip to its end; its end bindings run once, in the next animation step.</summary>
    public void SkipToEnd() => _finishing = _current is not null;

    internal void Advance(double seconds)
    {
        if (_current is not { } clip)
        {
            return;
        }

        _time += seconds;
        if (!_finishing && _time < clip.Seconds)
        {
            clip.Apply(Element, (float)(_time / clip.Seconds));
            return;
        }

        clip.Apply(Element, 1);
        _current = null;
        _finishing = false;
        for (var i = 0; i < clip.Ends.Count; i++)
        {
            clip.Ends[i]();
        }
    }

    private sealed record Clip(string Name, double Seconds, Action<Element, float> Apply)
    {
        public List<Action> Ends { get; } = [];
    }
}
