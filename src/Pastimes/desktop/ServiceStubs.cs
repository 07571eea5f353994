/*
 * Gives the platform's interfaces their simplest working forms, independent of one another:
 * logging, time and chance go straight to .NET, stored entries live in memory, and resources and
 * adverts report nothing available.
 */
using Pastimes.Platform;

// Stand-ins so this branch builds and runs on its own; the real ones come with the command line.
namespace Pastimes.Desktop;

public sealed record HostOptions(int WindowWidth, int WindowHeight, double? QuitAfterSeconds, string DataDirectory, bool Verbose);

public sealed class DesktopApplication : IApplication
{
    public AppPlatform Platform => AppPlatform.Desktop;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Only raises the flag; whoever runs the main loop has to read it and stop.
    /// </summary>
    public void Quit() => QuitRequested = true;
}

internal sealed class ConsoleLog : IDebugLog
{
    public void Write(string line) => Console.WriteLine(line);
}

internal sealed class StubStore : IStore
{
    /// <summary>
    /// Lost when the process ends. Keys are case-sensitive: "Score" and "score" are two entries.
    /// </summary>
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public bool Has(string key) => _entries.ContainsKey(key);

    public string? Get(string key) => _entries.GetValueOrDefault(key);

    public void Set(string key, string value) => _entries[key] = value;

    public void Flush()
    {
    }
}

internal sealed class StubResources : ITextResources
{
    public string? Load(string name) => null;
}

internal sealed class StubRandom : IRandom
{
    /// <summary>
    /// The upper bound is excluded: Range(1, 7) gives 1 to 6. Equal bounds give that number, and a
    /// minimum above the maximum throws.
    /// </summary>
    public int Range(int min, int max) => Random.Shared.Next(min, max);
}

internal sealed class StubClock : IClock
{
    public DateTime Now => DateTime.Now;
}

internal sealed class StubAdverts : IAdverts
{
    public void Initialise(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement) => false;

    public void Show()
    {
    }
}
