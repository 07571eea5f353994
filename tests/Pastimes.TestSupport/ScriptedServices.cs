using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>A random source that plays back a script; running out of script is a test fault, unless <see cref="Afterwards"/> takes over.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _script = new();

    public List<(int Min, int Max)> Calls { get; } = [];

    /// <summary>Where draws come from once the script has run out, for runs too long to script (a seeded generator).</summary>
    public Random? Afterwards { get; set; }

    public void Enqueue(params int[] values)
    {
        foreach (var value in values)
        {
            _script.Enqueue(value);
        }
    }

    public int Range(int min, int max)
    {
        Calls.Add((min, max));
        if (!_script.TryDequeue(out var value))
        {
            if (Afterwards is { } generator)
            {
                return generator.Next(min, max);
            }

            throw new InvalidOperationException($"The random script ran out (asked for {min}..{max}).");
        }

        if (value < min || value >= max)
        {
            throw new InvalidOperationException($"Scripted {value} is outside {min}..{max}.");
        }

        return value;
    }

    public int Remaining => _script.Count;
}

/// <summary>A clock moved by the test: <see cref="Advance"/> moves both readings, setting <see cref="Now"/> steps only the wall clock.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; } = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    public double Seconds { get; private set; } = 1000;

    public void Advance(TimeSpan span)
    {
        Now += span;
        Seconds += span.TotalSeconds;
    }
}

/// <summary>Secure randomness that a seed repeats, so a run that depends on it can be played again.</summary>
public sealed class SeededSecureRandom(int seed = 1) : ISecureRandom
{
    private readonly Random _random = new(seed);

    public void Fill(Span<byte> bytes) => _random.NextBytes(bytes);
}

public sealed class MemoryStore : IStore
{
    public Dictionary<string, string> Entries { get; } = new(StringComparer.Ordinal);

    public int Flushes { get; private set; }

    public bool Has(string key) => Entries.ContainsKey(key);

    public string? Get(string key) => Entries.GetValueOrDefault(key);

    public void Set(string key, string value) => Entries[key] = value;

    public void Flush() => Flushes++;
}

public sealed class MemoryResources : ITextResources
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>A real loader to read through instead of the files held here, when set.</summary>
    public ITextResources? Through { get; set; }

    /// <summary>Every name asked for, in order.</summary>
    public List<string> Asked { get; } = [];

    public string? Load(string name)
    {
        Asked.Add(name);
        return Through is { } loader ? loader.Load(name) : Files.GetValueOrDefault(name);
    }
}

public sealed class CapturedLog : IDebugLog
{
    public List<string> Lines { get; } = [];

    public void Write(string line) => Lines.Add(line);
}

public sealed class ScriptedApplication : IApplication
{
    public AppPlatform Platform { get; set; } = AppPlatform.Desktop;

    public int QuitCalls { get; private set; }

    public void Quit() => QuitCalls++;
}

public sealed class RecordingAdverts : IAdverts
{
    public List<(string GameId, bool TestMode)> Initialised { get; } = [];

    public bool Ready { get; set; } = true;

    public int Shown { get; private set; }

    public void Initialise(string gameId, bool testMode) => Initialised.Add((gameId, testMode));

    public bool IsReady(string placement) => Ready && placement == "video";

    public void Show() => Shown++;
}

/// <summary>Records what every audio source was told, in order.</summary>
public sealed class RecordingAudio : IAudio
{
    public float ListenerVolume { get; set; } = 1;

    public List<(string Event, AudioSource Source, string? Clip)> Events { get; } = [];

    public void Play(AudioSource source) => Record("play", source);

    public void Stop(AudioSource source) => Record("stop", source);

    public void Pause(AudioSource source) => Record("pause", source);

    public void Resume(AudioSource source) => Record("resume", source);

    public void VolumeChanged(AudioSource source)
    {
    }

    public void Release(AudioSource source) => Record("release", source);

    /// <summary>The clips started, in order.</summary>
    public IEnumerable<string> Played => Events.Where(e => e.Event == "play").Select(e => e.Clip ?? "");

    private void Record(string what, AudioSource source) => Events.Add((what, source, source.Clip?.Name));
}

public sealed class ScriptedClipboard : IClipboard
{
    /// <summary>What a paste takes; null for an empty clipboard.</summary>
    public string? Content { get; set; }

    public string? Text() => Content;
}
