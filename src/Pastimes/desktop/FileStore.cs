using System.Globalization;
using System.Text;
using System.Text.Json;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// The store as one small JSON file, store.json in the data folder: a flat object of texts, read
/// forgivingly (comments, trailing commas, a byte-order mark, UTF-16; a value that is not a text
/// costs that value alone). The entries live in memory, read from the file on first use; <see cref="Flush"/> replaces the file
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
    /// <summary>Lines about entries left out, at most, before the rest are only counted.</summary>
    private const int MostNoted = 5;

    /// <summary>What hand editors leave in JSON: comments and a comma after the last entry.</summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's values that are not texts, as they were written, for the next save to write back.</summary>
    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _entries;
    private bool _changed;

    /// <summary>What the player is told, once, when the data folder has gone from under the app.</summary>
    public const string FolderLostText = "The data folder was moved or deleted: progress is no longer saved";

    private readonly FolderLock? _lock;
    private bool _folderLost;

    /// <param name="folderLock">The claim on the folder; every save first checks that the folder is still the one claimed.</param>
    public FileStore(string directory, IDebugLog log, IClock clock, FolderLock? folderLock = null)
    {
        _directory = directory;
        _log = log;
        _clock = clock;
        _lock = folderLock;
    }

    /// <summary>Raised once, with <see cref="FolderLostText"/>, when a save finds the folder moved or deleted.</summary>
    public event Action<string>? FolderLost;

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
        _kept.Remove(key);
        _changed = true;
    }

    public void Flush()
    {
        if (!_changed)
        {
            return;
        }

        // A folder moved or deleted takes the lock with it, so a save by its old name would make a
        // new store that no lock guards, which another copy may be writing too. Moved back, it is
        // ours again.
        if (_lock is not null && !_lock.StillHeld())
        {
            if (!_folderLost)
            {
                _folderLost = true;
                _log.Write(FolderLostText + " (" + _directory + " is no longer the folder locked at start-up).");
                FolderLost?.Invoke(FolderLostText);
            }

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
            var json = Serialise();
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

        if (Decode(json) is not { } text)
        {
            return SetAside("it is not text in UTF-8 or UTF-16");
        }

        // Nothing but blanks holds no value to keep: an editor's save cut off, or a file made by hand.
        if (text.AsSpan().Trim().IsEmpty)
        {
            _log.Write("The store file " + FilePath + " is empty; the store starts empty.");
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return SetAside("it is not an object of texts");
            }

            return ReadEntries(document.RootElement);
        }
        catch (JsonException e)
        {
            return SetAside(e.Message);
        }
    }

    /// <summary>
    /// Every text is an entry. A value of another kind gives no entry, with a line, and is written
    /// back as it was on the next save unless the app has set that key meanwhile: a hand edit or
    /// a later version's value is never lost to one wrong field.
    /// </summary>
    private Dictionary<string, string> ReadEntries(JsonElement root)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var noted = 0;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.String)
            {
                entries[property.Name] = property.Value.GetString()!;
                _kept.Remove(property.Name);
                continue;
            }

            entries.Remove(property.Name);
            _kept[property.Name] = property.Value.GetRawText();
            if (++noted <= MostNoted)
            {
                _log.Write("The store's entry " + Shorter(property.Name) + " holds " + Describe(property.Value.ValueKind)
                    + ", not a text: it is left out and kept in the file as it is.");
            }
        }

        if (noted > MostNoted)
        {
            _log.Write($"{noted - MostNoted} more of the store's entries hold no text: they are left out and kept in the file as they are.");
        }

        return entries;
    }

    /// <summary>UTF-8, with or without its byte-order mark, or UTF-16 of either order as Windows editors save it.</summary>
    private static string? Decode(byte[] bytes)
    {
        try
        {
            if (bytes.AsSpan().StartsWith("\uFEFF"u8))
            {
                return StrictUtf8.GetString(bytes, 3, bytes.Length - 3);
            }

            // A store starts with "{" or a blank: a zero byte beside it is UTF-16 without its mark.
            var littleEndian = bytes is [0xFF, 0xFE, ..] || bytes is [not 0, 0, ..];
            var bigEndian = bytes is [0xFE, 0xFF, ..] || bytes is [0, not 0, ..];
            if (littleEndian || bigEndian)
            {
                var utf16 = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true);
                var mark = bytes is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..] ? 2 : 0;
                return utf16.GetString(bytes, mark, bytes.Length - mark);
            }

            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static string Shorter(string key) => key.Length <= 60 ? key : key[..60] + "...";

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in Entries)
            {
                writer.WriteString(key, value);
            }

            foreach (var (key, raw) in _kept)
            {
                writer.WritePropertyName(key);
                writer.WriteRawValue(raw, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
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

        // Wine moves a link's target rather than the link, which would take a file from outside
        // into the folder: there the link stays, unread, and the next save replaces it.
        if (kind == EntryKind.SymbolicLink && OperatingSystem.IsWindows())
        {
            _log.Write("The store file could not be read (" + why + "); it is left where it is and the store starts empty.");
            return [];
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
