namespace Pastimes.Platform;

/// <summary>The persistent key-value store of texts that outlives the app.</summary>
public interface IStore
{
    bool Has(string key);

    /// <summary>The entry's text, or null when there is none.</summary>
    string? Get(string key);

    void Set(string key, string value);

    /// <summary>Puts every entry on the disk before returning.</summary>
    void Flush();
}
