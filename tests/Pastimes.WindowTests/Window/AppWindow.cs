using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Pastimes.Tests.Support;
using Raylib_cs;

namespace Pastimes.Tests.Window;

/// <summary>
/// The real app in a real window on the test display, driven by real X input through xdotool.
/// Positions are canvas points (centre-relative, y up), turned into window pixels for a window
/// the canvas fills exactly.
/// </summary>
public sealed partial class AppWindow : IDisposable
{
    /// <summary>The windows of the copies open now, by display.</summary>
    private static readonly HashSet<(string Display, string Window)> Claimed = [];

    /// <summary>The unit of CPU time in /proc (USER_HZ), 100 on Linux.</summary>
    private const int ClockTicksPerSecond = 100;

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
        // With two copies on one display, this one's window is the one no other open copy has taken.
        string? found = null;
        Tools.WaitUntil(() => _process.HasExited || (found = Unclaimed(Processes.Run("xdotool", "search --onlyvisible --name ^Pastimes$", Env).Output)) is not null, TimeSpan.FromSeconds(60));
        Assert.True(found is not null, $"The Pastimes window did not appear{(_process.HasExited ? $": the app ended with exit code {_process.ExitCode}" : "")}. " + Errors);
        WindowId = found;
        lock (Claimed)
        {
            Claimed.Add((_display, WindowId));
        }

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
        new(display, screen, width, height, extraArguments, environment, dataDirectory, launcher ?? AppLauncher.Package);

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

    /// <summary>Waits for the <paramref name="times"/>th time a debug-log line is written.</summary>
    public void WaitForLog(string line, int times, double seconds = 15)
    {
        var came = Tools.WaitUntil(() => LogLines.Count(l => l == line) >= times, TimeSpan.FromSeconds(seconds));
        Assert.True(came, $"The log line '{line}' came {LogLines.Count(l => l == line)} times, not {times}, within {seconds} s. Log:\n{string.Join('\n', LogLines)}\nStandard error:\n{Errors}");
    }

    /// <summary>Waits for the start menu's intro to end, the <paramref name="times"/>th time it plays.</summary>
    public void WaitForIntro(int times = 1) => WaitForLog(Pastimes.Shell.Animation.IntroPlayedLine, times);

    /// <summary>
    /// Waits until the app has stopped drawing: it used under 5 % of a core over half a second,
    /// which it never does while anything moves (each frame is drawn by software GL).
    /// </summary>
    public void WaitUntilQuiet(double seconds = 20)
    {
        var window = TimeSpan.FromSeconds(0.5);
        var clock = Stopwatch.StartNew();
        var (from, at) = (CpuTicks(), clock.Elapsed);
        var quiet = Tools.WaitUntil(
            () =>
            {
                if (clock.Elapsed - at < window)
                {
                    return false;
                }

                var now = CpuTicks();
                var share = (now - from) / (double)ClockTicksPerSecond / (clock.Elapsed - at).TotalSeconds;
                (from, at) = (now, clock.Elapsed);
                return share < 0.05;
            },
            TimeSpan.FromSeconds(seconds));
        Assert.True(quiet, $"The app kept drawing for {seconds} s. " + Errors);
    }

    /// <summary>Takes screenshots until one shows what is asked for; fails with the last one's path after the time given.</summary>
    public Screenshot ScreenshotShowing(Func<Screenshot, bool> shows, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot();
            if (shows(shot))
            {
                return shot;
            }

            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"No {what} within {seconds} s: {shot.Path}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Takes screenshots until two in a row are the same: nothing on the screen moves any more.</summary>
    public Screenshot ScreenshotWhenStill(double seconds = 10)
    {
        var last = Screenshot();
        return ScreenshotShowing(
            shot =>
            {
                var still = shot.SameAs(last);
                last = shot;
                return still;
            },
            "still screen",
            seconds);
    }

    public Vector2 ToWindow(Vector2 canvas)
    {
        var scale = MathF.Min(_width / 1280f, _height / 720f);
        return new Vector2((_width / 2f) + (canvas.X * scale), (_height / 2f) - (canvas.Y * scale));
    }

    public void Click(Vector2 canvas)
    {
        MoveTo(ToWindow(canvas));
        // Held for a few frames, as a mouse click is; Tap sends one within a frame.
        Xdotool("mousedown 1");
        Thread.Sleep(80);
        Xdotool("mouseup 1");
        Thread.Sleep(40);
    }

    /// <summary>Moves the pointer to a canvas point, with no button down.</summary>
    public void PointAt(Vector2 canvas) => MoveTo(ToWindow(canvas));

    /// <summary>Presses the left button where the pointer is, and leaves it down.</summary>
    public void Press() => Xdotool("mousedown 1");

    public void Release() => Xdotool("mouseup 1");

    /// <summary>
    /// The colour the display shows now at a canvas point of the window, read from the X server
    /// itself: a screenshot of the app's own (F12) would draw a frame of its own first.
    /// </summary>
    public (byte R, byte G, byte B) ShownAt(Vector2 canvas)
    {
        var at = ToWindow(canvas);
        var connection = XOpenDisplay(_display);
        Assert.True(connection != 0, "The test display did not answer.");
        try
        {
            var image = XGetImage(connection, nuint.Parse(WindowId, System.Globalization.CultureInfo.InvariantCulture), (int)at.X, (int)at.Y, 1, 1, ~0UL, ZPixmap);
            Assert.True(image != 0, "The window's pixels could not be read.");
            var pixel = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>A tap, as a touchpad's tap-to-click sends it: press and release at once, between two frames.</summary>
    public void Tap(Vector2 canvas)
    {
        MoveTo(ToWindow(canvas));
        Xdotool("click 1");
    }

    /// <summary>Clicks a mouse button by its X number (8 is the thumb button that goes back) over the window's middle.</summary>
    public void ClickButton(int button)
    {
        MoveTo(new Vector2(_width / 2f, _height / 2f));
        Xdotool("click " + button);
    }

    public void Key(string key) => Xdotool($"key --window {WindowId} {key}");

    /// <summary>
    /// Presses and releases the key of an X key code through the XTEST keyboard, to the focused
    /// window: the character it types is the keyboard layout's, as for a real key.
    /// </summary>
    public void PressKeyCode(int keycode) => Xdotool($"key --delay 40 {keycode}");

    /// <summary>Destroys the window, as another client (a window manager's kill, xkill) may.</summary>
    public void DestroyWindowFromOutside() => Xdotool($"windowclose {WindowId}");

    /// <summary>The CPU time the app has used so far, user and system, in seconds.</summary>
    public double CpuSeconds => CpuTicks() / (double)ClockTicksPerSecond;

    /// <summary>Types text into the focused window, key by key.</summary>
    public void Type(string text) => Xdotool($"type --delay 40 {text}");

    /// <summary>Whether the X server shows the window now: false once it is unmapped or gone.</summary>
    public bool IsMapped => Processes.Run("xwininfo", $"-id {WindowId}", Env).Output.Contains("IsViewable", StringComparison.Ordinal);

    /// <summary>A property of the window as xprop prints it, in the given format (as "32c").</summary>
    public string Property(string name, string format) =>
        Processes.Run("xprop", $"-id {WindowId} -notype -f {name} {format} {name}", Env).Output;

    /// <summary>Resizes the window through the sizes with real X resizes, one every 30 ms.</summary>
    public void ResizeThrough(IEnumerable<(int Width, int Height)> sizes) =>
        Xdotool(string.Join(' ', sizes.Select(s => $"windowsize {WindowId} {s.Width} {s.Height} sleep 0.03")));

    /// <summary>The CPU time the app has used, user and system, in clock ticks, from /proc.</summary>
    private long CpuTicks()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");

        // The fields after the command name in parentheses: utime is the 14th field, stime the 15th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
    }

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

    /// <summary>
    /// Raises the window, moves it to a place on the display and gives it the keyboard focus: with
    /// two copies on one display, the one to be driven next. There is no window manager to ask.
    /// </summary>
    public void Activate(int? x = null, int? y = null)
    {
        if (x is { } left && y is { } top)
        {
            Xdotool($"windowmove --sync {WindowId} {left} {top}");
        }

        Xdotool($"windowraise {WindowId}");
        Xdotool($"windowfocus --sync {WindowId}");
    }

    public void Dispose()
    {
        lock (Claimed)
        {
            Claimed.Remove((_display, WindowId));
        }

        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>Moves the pointer to a point of the window and waits until it is there.</summary>
    private void MoveTo(Vector2 at)
    {
        // xdotool's --sync waits for the pointer to move, so for ever when it is there already (as
        // it is on a new display, whose middle is the window's).
        var (x, y) = ((int)at.X, (int)at.Y);
        var origin = Processes.Run("xdotool", $"getwindowgeometry --shell {WindowId}", Env).Output;
        var pointer = Processes.Run("xdotool", "getmouselocation --shell", Env).Output;
        if (ShellValue(pointer, "X") - ShellValue(origin, "X") == x && ShellValue(pointer, "Y") - ShellValue(origin, "Y") == y)
        {
            return;
        }

        Xdotool($"mousemove --window {WindowId} --sync {x} {y}");
    }

    private string? Unclaimed(string windows)
    {
        lock (Claimed)
        {
            return windows.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static w => w.Trim()).FirstOrDefault(w => !Claimed.Contains((_display, w)));
        }
    }

    /// <summary>A number from xdotool's --shell output, as "X=320".</summary>
    private static int ShellValue(string output, string name) =>
        output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal)) is { } line
            ? int.Parse(line[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"xdotool gave no {name}: {output}");

    private const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    private void Xdotool(string arguments)
    {
        var result = Processes.Run("xdotool", arguments, Env);
        Assert.True(result.ExitCode == 0, "xdotool " + arguments + " failed");
    }
}

/// <summary>A screenshot the app saved, read back pixel by pixel at canvas points.</summary>
public sealed class Screenshot
{
    // raylib's image loading is not made for threads, and window tests run side by side.
    private static readonly Lock Loading = new();

    private readonly AppWindow _window;
    private readonly Color[] _pixels;
    private readonly int _width;
    private readonly int _height;

    public Screenshot(string path, AppWindow window)
    {
        Path = path;
        _window = window;
        lock (Loading)
        {
            (_width, _height, _pixels) = Load(path);
        }
    }

    public string Path { get; }

    public int Width => _width;

    public int Height => _height;

    /// <summary>The window it was taken of, whose canvas points it reads.</summary>
    public AppWindow Window => _window;

    /// <summary>A pixel of the window, counted from its top left corner.</summary>
    public Color Pixel(int x, int y) => _pixels[(y * _width) + x];

    public Color At(Vector2 canvas)
    {
        var at = _window.ToWindow(canvas);
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X < _width && at.Y < _height, $"{canvas} lies outside the {_width}x{_height} screenshot");
        return _pixels[((int)at.Y * _width) + (int)at.X];
    }

    /// <summary>Whether the two show the same picture, pixel for pixel.</summary>
    public bool SameAs(Screenshot other) =>
        _width == other._width && _height == other._height
        && MemoryMarshal.AsBytes(_pixels.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other._pixels.AsSpan()));

    /// <summary>
    /// How many pixels of two pictures of one size differ in some channel by more than the
    /// tolerance, and the largest difference in any channel; columns of window pixels the
    /// predicate names are left out.
    /// </summary>
    public (int Pixels, int Worst) Differences(Screenshot other, int tolerance, Func<int, bool>? leaveOutColumn = null)
    {
        var (pixels, worst) = (0, 0);
        for (var i = 0; i < _pixels.Length; i++)
        {
            if (leaveOutColumn?.Invoke(i % _width) == true)
            {
                continue;
            }

            var (a, b) = (_pixels[i], other._pixels[i]);
            var most = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
            pixels += most > tolerance ? 1 : 0;
            worst = Math.Max(worst, most);
        }

        return (pixels, worst);
    }

    private static (int Width, int Height, Color[] Pixels) Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
