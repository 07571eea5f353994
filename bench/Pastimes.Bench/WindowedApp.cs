using System.Diagnostics;

namespace Pastimes.Bench;

/// <summary>
/// The players' build in a 1280 × 720 window of its own, with a data folder of its own, driven by
/// xdotool at canvas coordinates and read through its debug log as it grows.
/// </summary>
internal sealed class WindowedApp : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process _process;
    private readonly Outside.Display _display;
    private readonly string _data;
    private readonly string _window;

    public WindowedApp(string program, Outside.Display display, Outside.SoundServer? sound, params string[] arguments)
    {
        _display = display;
        _data = Directory.CreateTempSubdirectory("pastimes-bench-").FullName;
        _process = Outside.Start(program, ["--data-dir", _data, "--window", $"{Width}x{Height}", .. arguments], display, sound);
        _window = display.WindowOf(_process);
        display.Xdotool($"windowfocus --sync {_window}");
    }

    public int Id => _process.Id;

    public int LogCount => Lines(0).Length;

    /// <summary>A click at a point of the canvas (x right, y up from its centre), held for a few frames as a person clicks: the app polls, it doesn't catch every instant.</summary>
    public void Click(float x, float y)
    {
        _display.Xdotool($"mousemove --window {_window} --sync {(int)((Width / 2f) + x)} {(int)((Height / 2f) - y)}");
        _display.Xdotool("mousedown 1");
        Thread.Sleep(80);
        _display.Xdotool("mouseup 1");
        Thread.Sleep(40);
    }

    /// <summary>A small move of the pointer, which ends a rest and has it logged.</summary>
    public void Nudge() => _display.Xdotool("mousemove_relative 1 1");

    public void Terminate() => Process.Start("kill", $"-TERM {_process.Id}")!.WaitForExit();

    /// <summary>The <paramref name="times"/>th line after the first <paramref name="after"/> that matches, once the app has logged it.</summary>
    public string WaitForLog(Func<string, bool> match, int times = 1, int after = 0)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Asked before the log is read, so a line written just before the app ended is still found.
            var exited = _process.HasExited;
            var found = Lines(after).Where(match).ToArray();
            if (found.Length >= times)
            {
                return found[times - 1];
            }

            if (exited || waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("The app never logged what was waited for:\n" + string.Join('\n', Lines(0)));
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>The debug log's lines after the first <paramref name="after"/>.</summary>
    public string[] Lines(int after)
    {
        var path = Path.Combine(_data, "debug.log");
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)[after..];
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit();
        _process.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
