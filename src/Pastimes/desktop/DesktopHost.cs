using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Pastimes.Desktop.AtSpi;
using Pastimes.Desktop.Uia;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// The window around the runtime: each frame reads the mouse and keyboard, runs the runtime's
/// frame and draws its trees, until the window closes, the app quits or the time is up.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Pastimes";
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    /// <summary>
    /// How often an idle window looks for input where it can't wait for it, in milliseconds: well
    /// inside a frame. A gamepad wakes no wait, so it is polled too.
    /// </summary>
    private const int PollMilliseconds = 10;

    /// <summary>
    /// An idle window still redraws this often, in seconds: raylib says nothing when part of the
    /// window is uncovered, and without a compositor what was there stays lost until the next
    /// frame. A waiting window also redraws after any event it can't place, as an uncovering is.
    /// Rarely, because on a software renderer one frame costs milliseconds of CPU.
    /// </summary>
    private const double RedrawEvery = 30;

    /// <summary>
    /// A rest at least this long, in seconds, lets the picture of what stays still go: a short
    /// pause between two moves keeps it, a wait for the player hands its memory back.
    /// </summary>
    private const double LongRest = 1;

    /// <summary>Long enough to read where a screenshot went, short enough not to be in the next one.</summary>
    private const double ScreenshotNoticeSeconds = 2;

    /// <summary>Frames a second where the display says nothing of its refresh rate, as under Xvfb.</summary>
    public const int DefaultRefreshRate = 60;

    private readonly Runtime _runtime;
    private readonly RaylibAudio _audio;
    private readonly DesktopApplication _app;
    private readonly HostOptions _options;
    private readonly IDebugLog _log;
    private readonly Fonts _fonts;
    private readonly InputReader _input = new();
    private WindowWaker? _waker;
    private AtSpiBridge? _access;
    private UiaBridge? _uia;
    private RunningCopy? _copies;

    /// <summary>What the screen last said of a screenshot, which the next one leaves out.</summary>
    private string? _screenshotNotice;
    private bool _redrawOwed;
    private bool _textPointer;

    /// <summary>Something outside the window wants the loop awake: a quit, a screen reader's request, a second copy's knock.</summary>
    private bool Wanted => _app.QuitRequested || _access?.Wants == true || _uia?.Wants == true || _copies?.Asked == true;

    /// <summary>The time one frame has on the display, in seconds: a pass that draws nothing waits this long from its start.</summary>
    private double _frameSeconds = 1.0 / DefaultRefreshRate;

    /// <summary>Turns of the loop, and the frames of them that were drawn; logged at the end with --verbose.</summary>
    private long _passes;
    private long _framesDrawn;

    /// <summary>The runtime's count of changes to what is seen when the window was last drawn.</summary>
    private long _drawnChanges = -1;

    /// <param name="fonts">The faces to draw with, which the runtime's text widths measure too; the host disposes of them.</param>
    internal DesktopHost(Runtime runtime, RaylibAudio audio, DesktopApplication app, HostOptions options, Fonts fonts)
    {
        _fonts = fonts;
        _runtime = runtime;
        _runtime.Input.DoubleClickSeconds = DoubleClickTime.Seconds();
        _audio = audio;
        _app = app;
        _options = options;
        _log = runtime.Services.Log;
    }

    /// <summary>How long after the process started the first frame was on screen; null until then.</summary>
    public TimeSpan? FirstFrameAfter { get; private set; }

    /// <summary>Runs until the window closes, the app quits or the time is up; closes the audio device and the window after.</summary>
    /// <returns>The process exit code: 0, or 1 when the window can't open.</returns>
    public int Run()
    {
        // Opening the window takes most of the start-up; meanwhile the first screen is built and its
        // texts' glyphs rasterised. Neither touches the window, and the join hands both back.
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        var fonts = _fonts;
        Exception? buildFailed = null;
        WindowIcon? icon = null;
        var build = new Thread(() =>
        {
            try
            {
                icon = WindowIcon.Load(_log);
                _runtime.Frame(0);
                fonts.PrepareFor(_runtime.Screen, new Letterbox(_options.WindowWidth, _options.WindowHeight).Scale);
            }
            catch (Exception e)
            {
                buildFailed = e;
            }
        })
        { Name = "First screen" };
        build.Start();
        var opened = OpenWindow();
        build.Join();
        if (buildFailed is not null)
        {
            ExceptionDispatchInfo.Throw(buildFailed);
        }

        if (!opened)
        {
            icon?.Dispose();
            Console.Error.WriteLine("Pastimes could not open its window.");
            return 1;
        }

        // The window opens hidden and shows once it has its icon.
        icon?.Apply();
        icon?.Dispose();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // The glyphs rasterised meanwhile go on their pages before anything is drawn.
        fonts.PlacePrepared();
        var shapes = new Shapes();
        var renderer = new Renderer(shapes, new TextPainter(fonts));
        var clock = Stopwatch.StartNew();
        var lastFrame = 0.0;
        var lastDrawn = 0.0;
        X11Loss.Watch(LeaveForLostDisplay);
        using var signals = ListenForSignals();
        _access = AtSpiBridge.Start(_log, WakeLoop);
        _uia = UiaBridge.Start(_runtime, _log, WakeLoop);
        _copies = RunningCopy.Answer(_options.DataDirectory, WakeLoop, _log);
        try
        {
            while (!Raylib.WindowShouldClose() && !_app.QuitRequested && !TimeIsUp() && !X11Loss.WindowGone())
            {
                _passes++;
                var width = Raylib.GetRenderWidth();
                var height = Raylib.GetRenderHeight();
                var box = new Letterbox(width, height);
                var keys = _input.Read(_runtime.Input, box, PixelsPerPoint());
                if ((keys & HostKeys.FullScreen) != 0)
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                // Real time since the last frame began, less any rest already counted as game time.
                var now = clock.Elapsed.TotalSeconds;
                _access?.PerformPresses(_runtime);
                _uia?.PerformActions(_runtime);
                if (_copies?.TakeRaise() == true)
                {
                    BringForward();
                }

                _runtime.Frame(now - lastFrame);
                lastFrame = now;
                if (_access is { Active: true })
                {
                    var position = Raylib.GetWindowPosition();
                    _access.Publish(_runtime, box, position.X, position.Y);
                }

                if (_uia is { Ready: true })
                {
                    _uia.Publish(_runtime);
                }

                ShowPointerShape();
                _audio.Update();

                // Only a frame that changed what is seen is drawn: not one where a sound player
                // left or the pointer crossed empty space.
                var drawn = false;
                if (_runtime.Changes != _drawnChanges || keys != 0
                    || Raylib.IsWindowResized() || now - lastDrawn >= RedrawEvery || FirstFrameAfter is null || _redrawOwed)
                {
                    _redrawOwed = false;
                    if ((keys & HostKeys.Screenshot) != 0 && _screenshotNotice is { } said)
                    {
                        NoticeBanner.Withdraw(_runtime, said);
                    }

                    _drawnChanges = _runtime.Changes;
                    Raylib.BeginDrawing();
                    renderer.Draw(_runtime, box, width, height);
                    if ((keys & HostKeys.Screenshot) != 0)
                    {
                        SaveScreenshot();
                    }

                    Raylib.EndDrawing();
                    fonts.EndFrame();
                    lastDrawn = now;
                    drawn = true;
                    _framesDrawn++;
                    FirstFrameShown();
                }
                else
                {
                    Raylib.PollInputEvents();
                }

                lastFrame += WaitWhileIdle(clock, lastFrame, drawn, fonts, renderer);
            }

            if (X11Loss.WindowLost)
            {
                _log.Write("The window was closed by another program: leaving");
            }
        }
        finally
        {
            if (_options.Verbose)
            {
                _log.Write(string.Create(CultureInfo.InvariantCulture, $"Loop passes: {_passes}, frames drawn: {_framesDrawn}, in {clock.Elapsed.TotalSeconds:0.0} s"));
            }

            // The window goes at once; the quit chime may still ring out after it. Whatever the way
            // out, what the player has is saved and a friend over the network is told this side has gone.
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            SaveLoad.SaveData();
            LetSoundsRingOut();
            _runtime.Close();
            _access?.Dispose();
            _uia?.Dispose();
            _copies?.Dispose();
            _input.Dispose();
            _waker?.Dispose();
            _audio.Dispose();
            renderer.Dispose();
            shapes.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        return _app.ExitCode;
    }

    /// <summary>
    /// SIGTERM, SIGHUP and SIGINT leave as a close does, after the frame in hand: the system's
    /// shutdown, a closed terminal and Ctrl+C all save and say goodbye. An interrupt keeps the
    /// shell's exit code for it, 130.
    /// </summary>
    private IDisposable? ListenForSignals()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var registrations = new List<PosixSignalRegistration>();
        foreach (var (signal, exitCode) in new[] { (PosixSignal.SIGTERM, 0), (PosixSignal.SIGHUP, 0), (PosixSignal.SIGINT, 130) })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _log.Write("Signal " + context.Signal + ": leaving");
                _app.QuitWith(exitCode);
                WakeLoop();
            }));
        }

        return new Registrations(registrations);
    }

    /// <summary>Wakes an idle loop from another thread, so what it was told is seen at once.</summary>
    private void WakeLoop()
    {
        try
        {
            _waker?.WakeIn(0);
        }
        catch (ObjectDisposedException)
        {
            // The loop has ended already, and the waker with it.
        }
    }

    /// <summary>
    /// The X server has gone, so the window and raylib with it: what the player has is saved and a
    /// friend told, and then the process ends (with exit code 1, as for no display).
    /// </summary>
    private void LeaveForLostDisplay()
    {
        _log.Write("The display was lost: leaving");
        SaveLoad.SaveData();
        _runtime.Close();
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose() => registrations.ForEach(static r => r.Dispose());
    }

    /// <summary>
    /// Another start on this data folder asked for the window: un-minimised and focused, which GLFW
    /// asks of the window manager by _NET_ACTIVE_WINDOW, or does itself where there is none.
    /// </summary>
    private static void BringForward()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }

    /// <summary>Over a text field the pointer becomes the text cursor, as it does everywhere on a desktop.</summary>
    private void ShowPointerShape()
    {
        var overText = _runtime.Hovered?.TextField is { Interactable: true };
        if (overText != _textPointer)
        {
            _textPointer = overText;
            Raylib.SetMouseCursor(overText ? MouseCursor.IBeam : MouseCursor.Default);
        }
    }

    private bool OpenWindow()
    {

        // No multisampling: shapes smooth their own edges, and glyphs come antialiased.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        InitWindowElsewhere(_options.WindowWidth, _options.WindowHeight);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        // raylib scales the mouse for high DPI once, at start, and a resize leaves that scale
        // stale; the host reads it unscaled and converts it itself.
        Raylib.SetMouseScale(1, 1);
        var points = OperatingSystem.IsMacOS() ? Vector2.One : Raylib.GetWindowScaleDPI();
        Raylib.SetWindowMinSize((int)(MinimumWidth * points.X), (int)(MinimumHeight * points.Y));
        Raylib.SetExitKey(KeyboardKey.Null);

        // Vsync paces the frames where there is one; the cap holds them to the display's rate
        // where there is none (Xvfb), since a frame the display never shows is work for nothing.
        var cap = FrameCap(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(cap);
        _frameSeconds = 1.0 / cap;
        return true;
    }

    /// <summary>The most frames a second worth drawing on a display that reports this refresh rate.</summary>
    public static int FrameCap(int reportedRefreshRate) => reportedRefreshRate > 0 ? reportedRefreshRate : DefaultRefreshRate;

    /// <summary>
    /// raylib saves a screenshot of its own on F12 (and a GIF on Ctrl+F12) into the working
    /// directory it was started in, over any file of the same name, and cannot be told not to. It
    /// starts in an empty folder that is then removed, so its copies go nowhere; ours are kept.
    /// </summary>
    private static void InitWindowElsewhere(int width, int height)
    {
        var working = Environment.CurrentDirectory;
        var empty = Directory.CreateTempSubdirectory("pastimes-");
        try
        {
            Environment.CurrentDirectory = empty.FullName;
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            Environment.CurrentDirectory = working;
            try
            {
                empty.Delete();
            }
            catch (IOException)
            {
                // An empty folder left in the temporary files harms nothing.
            }
        }
    }

    /// <summary>
    /// Framebuffer pixels per unit of GLFW's window coordinates, which the mouse is reported in
    /// once raylib's own mouse scaling is off: one on Windows and X11, the backing scale on macOS.
    /// </summary>
    private static Vector2 PixelsPerPoint() => OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI() : Vector2.One;

    /// <summary>The quit chime and the last click are heard out before the device closes, for a second at most.</summary>
    private void LetSoundsRingOut()
    {
        var waited = Stopwatch.StartNew();
        while (_audio.IsRinging && waited.Elapsed < TimeSpan.FromSeconds(1))
        {
            Raylib.WaitTime(0.02);
            _audio.Update();
        }
    }

    /// <summary>
    /// While nothing on screen would change, waits for input instead of drawing: sleeps until the
    /// window has an event or the music needs feeding, until the player does something, the next
    /// routine or removal is due, the time is up or a redraw is owed. Game time moves on by the
    /// rest; returns its length in seconds.
    /// </summary>
    private double WaitWhileIdle(Stopwatch clock, double lastFrame, bool drawn, Fonts fonts, Renderer renderer)
    {
        var resting = true;
        if (_runtime.IdleFor() is not { } wait)
        {
            wait = RedrawEvery;
        }
        else if (wait <= 0)
        {
            // Something is due at once. A drawn frame has had its turn on the display already; one
            // that drew nothing waits for the next frame's turn, or the loop would spin through
            // a pause (a routine asking for no time) at a whole core.
            if (drawn)
            {
                return 0;
            }

            wait = _frameSeconds;
            resting = false;
        }

        wait = Math.Min(wait, RedrawEvery);
        if (_options.QuitAfterSeconds is { } quitAt)
        {
            wait = Math.Min(wait, (quitAt - _runtime.GameTime) / _runtime.TimeScale);
        }

        if (resting)
        {
            fonts.Rest();
            if (wait >= LongRest)
            {
                renderer.Rest();
            }
        }

        // The wait counts from the start of the last frame: the time since is still to be stepped.
        var from = clock.Elapsed.TotalSeconds;
        var until = lastFrame + wait;
        _waker ??= WindowWaker.Open();
        var arrived = _input.Arrived();
        var windowWoke = false;
        while (!arrived && !windowWoke && !Raylib.WindowShouldClose() && !Wanted)
        {
            var left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                break;
            }

            var nap = Math.Min(left, _audio.FeedWithin ?? left);
            if (_waker is not null && !GamepadConnected())
            {
                _waker.WakeIn(nap);

                // A signal or a press that came as the wake was set may have had its own wake overwritten.
                if (Wanted)
                {
                    _waker.WakeIn(0);
                }

                Raylib.EnableEventWaiting();
                Raylib.PollInputEvents();
                Raylib.DisableEventWaiting();
                windowWoke = !_waker.Cancel();
            }
            else
            {
                Thread.Sleep(Math.Min(PollMilliseconds, (int)Math.Ceiling(nap * 1000)));
                Raylib.PollInputEvents();
            }

            _audio.Update();
            arrived = _input.Arrived();
        }

        // An event of the window's own that brought no input may have been an uncovering.
        _redrawOwed = windowWoke && !arrived;

        // A wait for the next frame's turn is part of that frame's step: an animation holding
        // still moves on by it.
        if (!resting)
        {
            return 0;
        }

        // Whatever ran over (a minimised window stops in raylib's poll) is an ordinary, capped step.
        var rested = Math.Max(0, Math.Min(clock.Elapsed.TotalSeconds, until) - from);
        _runtime.Rest(rested);
        if (_options.Verbose && rested >= 0.1)
        {
            _log.Write("Idle " + (int)(rested * 1000) + " ms after frame " + _runtime.FrameCount);
        }

        return rested;
    }

    private static bool GamepadConnected()
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                return true;
            }
        }

        return false;
    }

    private bool TimeIsUp() => _options.QuitAfterSeconds is { } seconds && _runtime.GameTime >= seconds;

    /// <summary>The audio device opens only once the first frame is up, so the window appears sooner.</summary>
    private void FirstFrameShown()
    {
        if (FirstFrameAfter is not null)
        {
            return;
        }

        FirstFrameAfter = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _log.Write("First frame after " + (int)FirstFrameAfter.Value.TotalMilliseconds + " ms");
        _audio.Open();
    }

    /// <summary>Saves the frame just drawn, before it is swapped away, and says on screen where it went.</summary>
    private void SaveScreenshot()
    {
        var folder = ScreenshotFolder.For(_options.DataDirectory);
        var name = "pastimes-" + _runtime.Services.Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var problem = ScreenshotFile.Save(folder, name, path => Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        _log.Write(problem is null ? "Screenshot saved: " + Path.Combine(folder, name) : "Screenshot not saved: " + problem);
        if (problem is null)
        {
            _screenshotNotice = "Screenshot saved: " + ScreenshotFolder.Shown(Path.Combine(folder, name), ScreenshotFolder.Home());
            NoticeBanner.Show(_runtime, _screenshotNotice, ScreenshotNoticeSeconds);
        }
    }
}
