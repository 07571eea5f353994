using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pastimes.Bench;
using Raylib_cs;

namespace Pastimes.Tests.Window;

/// <summary>
/// The real app in a real window on the test display, driven by real X input through xdotool.
/// Positions are canvas points (centre-relative, y up), turned into window pixels for a window
/// the canvas fills exactly.
/// </summary>
public sealed class AppWindow : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly string _display;
    private readonly int _width;
    private readonly int _height;
    private readonly Func<string, string> _pathFromApp;

    private AppWindow(VirtualDisplay display, string screen, int width, int height, string extraArguments, IReadOnlyDictionary<string, string>? environment, string? dataDirectory, AppLauncher launcher)
    {
        display.Require();
        _display = display.Name;
        _width = width;
        _height = height;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("pastimes-window-").FullName;
        var arguments = new List<string> { "--window", $"{width}x{height}" };
        if (screen.Length > 0)
        {
            arguments.AddRange(["--screen", screen]);
        }

        arguments.AddRange(extraArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var start = launcher.StartInfo(_display, DataDirectory, arguments);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        _pathFromApp = launcher.PathFromApp;
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_errors)
                {
                    _errors.AppendLine(e.Data);
                }
            }
        };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();

        // Looked for again and again rather than waited on, so an app that ends or never shows a window fails the test.
        var search = (ExitCode: 1, Output: "");
        Tools.WaitUntil(() => _process.HasExited || (search = Processes.Run("xdotool", "search --onlyvisible --name ^Pastimes$", Env)).ExitCode == 0, TimeSpan.FromSeconds(60));
        Assert.True(search.ExitCode == 0, $"The Pastimes window did not appear{(_process.HasExited ? $": the app ended with exit code {_process.ExitCode}" : "")}. " + Errors);
        WindowId = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Processes.Run("xdotool", $"windowfocus --sync {WindowId}", Env);
    }

    public string DataDirectory { get; }

    public string WindowId { get; }

    public Process Process => _process;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    private Dictionary<string, string> Env => new() { ["DISPLAY"] = _display };

    /// <summary>
    /// Starts the app on a screen; the empty name starts it as a player would, on its first screen.
    /// A data folder given is kept from run to run. The app is the build beside the tests unless
    /// another launcher is given.
    /// </summary>
    public static AppWindow Open(
        VirtualDisplay display,
        string screen,
        int width = 1280,
        int height = 720,
        string extraArguments = "",
        IReadOnlyDictionary<string, string>? environment = null,
        string? dataDirectory = null,
        AppLauncher? launcher = null) =>
        new(display, screen, width, height, extraArguments, environment, dataDirectory, launcher ?? AppLauncher.Built);

    public string[] LogLines
    {
        get
        {
            var path = Path.Combine(DataDirectory, "debug.log");
            if (!File.Exists(path))
            {
                return [];
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>Waits for a debug-log line; fails the test with the whole log when it doesn't come.</summary>
    public string WaitForLog(string line, double seconds = 15) => WaitForLog(l => l == line, line, seconds);

    public string WaitForLog(Func<string, bool> match, string what, double seconds = 15)
    {
        string? found = null;
        var came = Tools.WaitUntil(() => (found = Array.Find(LogLines, l => match(l))) is not null, TimeSpan.FromSeconds(seconds));
        Assert.True(came, $"No log line '{what}' within {seconds} s. Log:\n{string.Join('\n', LogLines)}\nStandard error:\n{Errors}");
        return found!;
    }

    public Vector2 ToWindow(Vector2 canvas)
    {
        var scale = MathF.Min(_width / 1280f, _height / 720f);
        return new Vector2((_width / 2f) + (canvas.X * scale), (_height / 2f) - (canvas.Y * scale));
    }

    public void Click(Vector2 canvas)
    {
        var at = ToWindow(canvas);
        Xdotool($"mousemove --window {WindowId} --sync {(int)at.X} {(int)at.Y}");
        // Held for a few frames, as a mouse click is; Tap sends one within a frame.
        Xdotool("mousedown 1");
        Thread.Sleep(80);
        Xdotool("mouseup 1");
        Thread.Sleep(40);
    }

    /// <summary>A tap, as a touchpad's tap-to-click sends it: press and release at once, between two frames.</summary>
    public void Tap(Vector2 canvas)
    {
        var at = ToWindow(canvas);
        Xdotool($"mousemove --window {WindowId} --sync {(int)at.X} {(int)at.Y}");
        Xdotool("click 1");
    }

    /// <summary>Clicks a mouse button by its X number (8 is the thumb button that goes back) over the window's middle.</summary>
    public void ClickButton(int button)
    {
        Xdotool($"mousemove --window {WindowId} --sync {_width / 2} {_height / 2}");
        Xdotool("click " + button);
    }

    public void Key(string key) => Xdotool($"key --window {WindowId} {key}");

    /// <summary>Whether the X server shows the window now: false once it is unmapped or gone.</summary>
    public bool IsMapped => Processes.Run("xwininfo", $"-id {WindowId}", Env).Output.Contains("IsViewable", StringComparison.Ordinal);

    /// <summary>A property of the window as xprop prints it, in the given format (as "32c").</summary>
    public string Property(string name, string format) =>
        Processes.Run("xprop", $"-id {WindowId} -notype -f {name} {format} {name}", Env).Output;

    /// <summary>Resizes the window through the sizes with real X resizes, one every 30 ms.</summary>
    public void ResizeThrough(IEnumerable<(int Width, int Height)> sizes) =>
        Xdotool(string.Join(' ', sizes.Select(s => $"windowsize {WindowId} {s.Width} {s.Height} sleep 0.03")));

    /// <summary>The app's resident memory, in KiB, from /proc.</summary>
    public long ResidentKiB()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Asks the app for a screenshot (F12) and loads it, waiting for the app to say where it went.</summary>
    public Screenshot Screenshot()
    {
        var before = Array.FindAll(LogLines, l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal)).Length;
        Key("F12");
        string? path = null;
        var came = Tools.WaitUntil(
            () =>
            {
                var saved = Array.FindAll(LogLines, l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal));
                path = saved.Length > before ? _pathFromApp(saved[^1]["Screenshot saved: ".Length..]) : null;
                return path is not null && File.Exists(path);
            },
            TimeSpan.FromSeconds(10));
        Assert.True(came, "No screenshot was saved. " + Errors);
        return new Screenshot(path!, this);
    }

    /// <summary>Waits for the process to end by itself; null when it is still running.</summary>
    public int? WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            return null;
        }

        // Without a time limit it also waits for the last of standard error to be read.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Xdotool(string arguments)
    {
        var result = Processes.Run("xdotool", arguments, Env);
        Assert.True(result.ExitCode == 0, "xdotool " + arguments + " failed");
    }
}

/// <summary>A screenshot the app saved, read back pixel by pixel at canvas points.</summary>
public sealed class Screenshot
{
    private readonly AppWindow _window;
    private readonly Color[] _pixels;
    private readonly int _width;
    private readonly int _height;

    public Screenshot(string path, AppWindow window)
    {
        Path = path;
        _window = window;
        var image = Raylib.LoadImage(path);
        try
        {
            _width = image.Width;
            _height = image.Height;
            _pixels = new Color[_width * _height];
            for (var y = 0; y < _height; y++)
            {
                for (var x = 0; x < _width; x++)
                {
                    _pixels[(y * _width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public string Path { get; }

    public Color At(Vector2 canvas)
    {
        var at = _window.ToWindow(canvas);
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X < _width && at.Y < _height, $"{canvas} lies outside the {_width}x{_height} screenshot");
        return _pixels[((int)at.Y * _width) + (int)at.X];
    }
}
