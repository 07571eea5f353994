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

    private readonly string _directory;
    private readonly TextWriter? _echo;
    private readonly long _cap;
    private readonly Queue<string> _waiting = new();
    private FileStream? _file;
    private bool _failing;
    private int _lost;

    public FileDebugLog(string directory, TextWriter? echo = null, long cap = DefaultCap)
    {
        _directory = directory;
        _echo = echo;
        _cap = cap;
    }

    public string FilePath => Path.Combine(_directory, FileName);

    public string OldFilePath => Path.Combine(_directory, OldFileName);

    public void Write(string line)
    {
        // One call, one line: a stray line break inside would read as two entries.
        line = line.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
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

    private void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _file ??= Open();

        // Always at the end, wherever another writer has left it.
        var size = _file.Seek(0, SeekOrigin.End);
        if (size > 0 && size + bytes.Length > _cap)
        {
            _file.Dispose();
            _file = null;
            File.Move(FilePath, OldFilePath, overwrite: true);
            _file = Open();
        }

        _file.Write(bytes);
        _file.Flush();
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(_directory);

        // Opening a FIFO would wait for a reader that never comes, and a link would write outside the folder.
        if (FileSystemEntry.KindOf(FilePath) is var kind and not (EntryKind.RegularFile or EntryKind.Missing))
        {
            throw new IOException($"{FileName} is {FileSystemEntry.Describe(kind)}, not a plain file");
        }

        return new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
