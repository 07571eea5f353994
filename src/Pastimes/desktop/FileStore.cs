using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// The store as one small JSON file, store.json in the data folder: a flat object of texts. The
/// entries live in memory, read from the file on first use; <see cref="Flush"/> replaces the file
/// atomically, so a crash or power cut leaves either the old contents or the new ones.
/// </summary>
public sealed class FileStore : IStore
{
    public const string FileName = "store.json";

    private readonly string _directory;
    private readonly IDebugLog _log;
    private readonly IClock _clock;
    private Dictionary<string, string>? _entries;
    private bool _changed;

    public FileStore(string directory, IDebugLog log, IClock clock)
    {
        _directory = directory;
        _log = log;
        _clock = clock;
    }

    public string FilePath => Path.Combine(_directory, FileName);

    /// <summary>Where a flush writes before it renames over the store file.</summary>
    public string TempPath => FilePath + ".tmp";

    private Dictionary<string, string> Entries => _entries ??= Load();

    public bool Has(string key) => Entries.ContainsKey(key);

    public string? Get(string key) => Entries.GetValueOrDefault(key);

    public void Set(string key, string value)
    {
        if (Entries.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        Entries[key] = value;
        _changed = true;
    }

    public void Flush()
    {
        if (!_changed)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_directory);
            var json = JsonSerializer.SerializeToUtf8Bytes(Entries, StoreJson.Default.DictionaryStringString);
            using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temp.Write(json);
                temp.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            _changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder must not end the game; the entries stay in memory
            // and the next flush tries again.
            _log.Write("The store could not be saved to " + FilePath + ": " + e.Message);
        }
    }

    private Dictionary<string, string> Load()
    {
        byte[] json;
        try
        {
            json = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside(e.Message);
        }

        try
        {
            // A text editor may have put a byte-order mark in front, which the JSON reader won't skip.
            var text = json.AsSpan();
            if (text.StartsWith("\uFEFF"u8))
            {
                text = text[3..];
            }

            var entries = JsonSerializer.Deserialize(text, StoreJson.Default.DictionaryStringString);

            // "null" reads as no object, and {"key": null} as an entry without a text: neither is a store.
            if (entries is null || entries.Values.Any(static value => value is null))
            {
                return SetAside("it is not an object of texts");
            }

            return entries;
        }
        catch (JsonException e)
        {
            return SetAside(e.Message);
        }
    }

    /// <summary>Keeps an unreadable file under a dated name for whoever wants to look at it, and starts from the defaults.</summary>
    private Dictionary<string, string> SetAside(string why)
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = Path.Combine(_directory, $"store.unreadable-{stamp}.json");
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = Path.Combine(_directory, $"store.unreadable-{stamp}-{n}.json");
        }

        try
        {
            File.Move(FilePath, aside);
            _log.Write("The store file could not be read (" + why + "); it was moved to " + aside + " and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("The store file could not be read (" + why + ") nor moved aside (" + e.Message + "); the store starts empty.");
        }

        return [];
    }
}

[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoreJson : JsonSerializerContext;
