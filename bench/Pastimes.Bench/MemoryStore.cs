using Pastimes.Platform;

namespace Pastimes.Bench;

/// <summary>A store that keeps its values for the run only, for runtimes started headless.</summary>
internal sealed class MemoryStore : IStore
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public bool Has(string key) => _entries.ContainsKey(key);

    public string? Get(string key) => _entries.GetValueOrDefault(key);

    public void Set(string key, string value) => _entries[key] = value;

    public void Flush()
    {
    }
}
