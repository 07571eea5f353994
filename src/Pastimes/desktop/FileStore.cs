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

    /// <summary>The largest store read.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>How the name of a save in progress ends; one left by a crash is removed on the next start.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The debug-log line written as a save begins.</summary>
    public const string SavingLine = "Saving the store";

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

        // One line as each save begins, so a test can kill the app in the middle of one.
        _log.Write(SavingLine);

        // A name of its own, made new: never a file someone else is writing, nor one planted to
        // be written through (a new file is never opened through a link).
        var temp = FilePath + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix;
        try
        {
            Directory.CreateDirectory(_directory);
            var json = JsonSerializer.SerializeToUtf8Bytes(Entries, StoreJson.Default.DictionaryStringString);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(json);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);

            // The rename lives in the folder, which has its own way to the disk.
            FileSystemEntry.SyncFolder(_directory);
            _changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder must not end the game; the entries stay in memory
            // and the next flush tries again.
            _log.Write("The store could not be saved to " + FilePath + ": " + e.Message);
            TryDelete(temp);
        }
    }

    private Dictionary<string, string> Load()
    {
        RemoveLeftoverSaves();

        // Only a plain file is read: a FIFO would hold the game until something writes to it, a
        // device may never end, and a link may lead anywhere. Anything else is moved out of the way.
        var kind = FileSystemEntry.KindOf(FilePath);
        if (kind is not (EntryKind.RegularFile or EntryKind.Missing))
        {
            return SetAside("it is " + FileSystemEntry.Describe(kind) + ", not a plain file", kind);
        }

        // A first start has no store yet: nothing to read, and no exception to throw and catch on the way to the first frame.
        if (kind == EntryKind.Missing)
        {
            return [];
        }

        byte[] json;
        try
        {
            // Far more than the app ever saves; a larger file is no store of ours, and reading it would fill memory.
            if (new FileInfo(FilePath).Length > MaxBytes)
            {
                return SetAside($"it is larger than {MaxBytes / 1024} KB");
            }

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
    private Dictionary<string, string> SetAside(string why, EntryKind kind = EntryKind.RegularFile)
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = Path.Combine(_directory, $"store.unreadable-{stamp}.json");
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = Path.Combine(_directory, $"store.unreadable-{stamp}-{n}.json");
        }

        try
        {
            if (kind == EntryKind.Directory)
            {
                Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside);
            }

            _log.Write("The store file could not be read (" + why + "); it was moved to " + aside + " and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("The store file could not be read (" + why + ") nor moved aside (" + e.Message + "); the store starts empty.");
        }

        return [];
    }

    /// <summary>Saves cut off by a crash; the running copy owns the folder, so none is still being written.</summary>
    private void RemoveLeftoverSaves()
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(_directory, FileName + ".*" + TempSuffix))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one that can't be listed: nothing to tidy.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to try again.
        }
    }
}

[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoreJson : JsonSerializerContext;
