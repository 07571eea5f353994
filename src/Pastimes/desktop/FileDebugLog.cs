using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Appends each line to debug.log in the data folder and hands it to the system at once, so a crash
/// loses nothing; with an echo writer (--verbose) each line also goes there. The file is opened on
/// the first line, not at start-up. Past its cap the file becomes debug.old.log (the one before
/// goes) and a new one begins. A line that can't be written waits, and the next line tries again;
/// so does a line when debug.log is anything but a plain file.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    public const string FileName = "debug.log";
    public const string OldFileName = "debug.old.log";

    /// <summary>About two hours of steady play.</summary>
    public const long DefaultCap = 1024 * 1024;

    /// <summary>Lines kept while the file can't be written; beyond these the oldest are counted, not kept.</summary>
    private const int MostWaiting = 200;

    /// <summary>The C0 and C1 controls, DEL, and the two Unicode line breaks.</summary>
    private static readonly System.Buffers.SearchValues<char> NeedEscaping = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(static c => (char)c), .. Enumerable.Range(0x7F, 0x21).Select(static c => (char)c), '\u2028', '\u2029']);

    private readonly string _directory;
    private readonly TextWriter? _echo;
    private readonly long _cap;
    private readonly Queue<string> _waiting = new();
    private FileStream? _file;
    private bool _failing;
    private int _lost;

    private readonly FolderLock? _lock;

    /// <param name="folderLock">The claim on the folder; the log is never opened or turned over once the folder is another.</param>
    public FileDebugLog(string directory, TextWriter? echo = null, long cap = DefaultCap, FolderLock? folderLock = null)
    {
        _directory = directory;
        _echo = echo;
        _cap = cap;
        _lock = folderLock;
    }

    public string FilePath => Path.Combine(_directory, FileName);

    public string OldFilePath => Path.Combine(_directory, OldFileName);

    public void Write(string line)
    {
        line = Escape(line);
        _echo?.WriteLine(line);
        _waiting.Enqueue(line);
        if (_waiting.Count > MostWaiting)
        {
            _waiting.Dequeue();
            _lost++;
        }

        try
        {
            if (_lost > 0)
            {
                Append(_lost + " debug-log lines were lost while the log could not be written.");
                _lost = 0;
            }

            while (_waiting.TryPeek(out var next))
            {
                Append(next);
                _waiting.Dequeue();
            }

            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on; the line waits for the next one to try again. Said once per outage.
            _file?.Dispose();
            _file = null;
            if (!_failing)
            {
                _failing = true;
                Console.Error.WriteLine($"Pastimes cannot write its debug log {FilePath}: {e.Message}");
            }
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>
    /// One call, one line, and nothing a terminal acts on: values come from files anyone may edit,
    /// and a line break, a NUL or an escape sequence in one would read as another entry, cut the
    /// line short in a viewer, or drive the terminal of whoever reads the log.
    /// </summary>
    public static string Escape(string line)
    {
        if (!line.AsSpan().ContainsAny(NeedEscaping))
        {
            return line;
        }

        var escaped = new StringBuilder(line.Length + 16);
        foreach (var c in line)
        {
            _ = c switch
            {
                '\r' => escaped.Append("\\r"),
                '\n' => escaped.Append("\\n"),
                '\t' => escaped.Append("\\t"),
                _ when NeedEscaping.Contains(c) => escaped.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
        }

        return escaped.ToString();
    }

    private void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _file ??= Open();

        // Always at the end, wherever another writer has left it.
        var size = _file.Seek(0, SeekOrigin.End);
        if (size > 0 && size + bytes.Length > _cap)
        {
            FolderStillOurs();
            _file.Dispose();
            _file = null;
            if (!TryKeepAsOld())
            {
                // Begun again rather than stopped: the newest lines are the ones worth having.
                _file = Open();
                _file.SetLength(0);
                bytes = Encoding.UTF8.GetBytes($"{OldFileName} can't be replaced (it is {FileSystemEntry.Describe(FileSystemEntry.KindOf(OldFilePath))}), so the log began again without keeping the last one.\n{line}\n");
            }

            _file ??= Open();
        }

        _file.Write(bytes);
        _file.Flush();
    }

    /// <summary>Makes the full log the old one; false when the old name can't be taken (a folder stands there).</summary>
    private bool TryKeepAsOld()
    {
        try
        {
            File.Move(FilePath, OldFilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Turning the log over by name in a folder that is no longer ours would move another copy's log.</summary>
    private void FolderStillOurs()
    {
        if (_lock is not null && !_lock.StillHeld())
        {
            throw new IOException("the data folder was moved or deleted");
        }
    }

    private FileStream Open()
    {
        FolderStillOurs();
        Directory.CreateDirectory(_directory);

        // Opening a FIFO would wait for a reader that never comes, and a link would write outside the folder.
        if (FileSystemEntry.KindOf(FilePath) is var kind and not (EntryKind.RegularFile or EntryKind.Missing))
        {
            throw new IOException($"{FileName} is {FileSystemEntry.Describe(kind)}, not a plain file");
        }

        return new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
