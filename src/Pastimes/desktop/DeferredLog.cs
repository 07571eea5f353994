using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Lines written on the network's own threads wait here until the main thread passes by, since the
/// debug log is the main thread's. What waits is bounded: a flood of events costs one line of count.
/// </summary>
public sealed class DeferredLog(IDebugLog log) : IDebugLog
{
    private const int MostWaiting = 64;

    private readonly Lock _lock = new();
    private readonly Queue<string> _waiting = new();
    private int _dropped;

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_waiting.Count < MostWaiting)
            {
                _waiting.Enqueue(line);
            }
            else
            {
                _dropped++;
            }
        }
    }

    /// <summary>Writes what waits; only ever called from the main thread.</summary>
    public void Flush()
    {
        string[] lines;
        int dropped;
        lock (_lock)
        {
            lines = [.. _waiting];
            _waiting.Clear();
            (dropped, _dropped) = (_dropped, 0);
        }

        foreach (var line in lines)
        {
            log.Write(line);
        }

        if (dropped > 0)
        {
            log.Write(dropped + " more network events were not logged");
        }
    }
}
