using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Appends each line to debug.log in the data folder and hands it to the system at once, so a crash
/// loses nothing; with an echo writer (--verbose) each line also goes there. The file is opened on
/// the first line, not at start-up.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    public const string FileName = "debug.log";

    private readonly string _directory;
    private readonly TextWriter? _echo;
    private FileStream? _file;
    private bool _unwritable;

    public FileDebugLog(string directory, TextWriter? echo = null)
    {
        _directory = directory;
        _echo = echo;
    }

    public string FilePath => Path.Combine(_directory, FileName);

    public void Write(string line)
    {
        // One call, one line: a stray line break inside would read as two entries.
        line = line.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        _echo?.WriteLine(line);
        if (_unwritable)
        {
            return;
        }

        try
        {
            _file ??= Open();
            _file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its log; say so once, plainly.
            _unwritable = true;
            Console.Error.WriteLine($"Pastimes cannot write its debug log {FilePath}: {e.Message}");
        }
    }

    public void Dispose() => _file?.Dispose();

    private FileStream Open()
    {
        Directory.CreateDirectory(_directory);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
