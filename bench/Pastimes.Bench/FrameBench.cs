using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// CPU time per frame, ours against plain raylib, in one window: the real runtime, layout and
/// renderer on the Noughts and Crosses screen mid-game, and a plain raylib loop drawing the same
/// picture. The two take turns in blocks of frames. A frame is timed from the start of its work to
/// just before the buffer swap, with raylib's batch flushed first so both pay for handing their
/// drawing to GL; vsync is off and frames are not capped, so nothing waits inside that span. The
/// whole frame, to just after the swap, is timed too: on a software renderer the swap is where the
/// pixels are drawn.
/// </summary>
internal static class FrameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpBlocks = 5;
    private const int Blocks = 20;
    private const int FramesPerBlock = 300;

    /// <summary>The presses that bring the screen mid-game: one game won by player 1, and a second under way.</summary>
    private static readonly string[] Presses =
    [
        "P1 vs P2",
        "Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3",
        "Play Again",
        "Row 2 Cell 2", "Row 1 Cell 1", "Row 3 Cell 3",
    ];

    public static int Run()
    {
        if (GraphicalDisplay.Missing() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Pastimes frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The benchmark's window could not open.");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);

        // Over the title: the pointer is on the canvas, so hit testing runs, but it hovers nothing.
        Raylib.SetMousePosition(Width / 2, 60);

        var runtime = MidGame();
        var fonts = new Fonts(runtime.Services.Log);
        var shapes = new Shapes();
        var ours = new Ours(runtime, new Renderer(shapes, new TextPainter(fonts)), fonts);
        var plain = PlainFrame.Of(runtime, new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        try
        {
            return Measure(ours, plain, runtime) ? 0 : 1;
        }
        finally
        {
            plain.Dispose();
            shapes.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static Runtime MidGame()
    {
        var runtime = new Runtime(QuietServices.Make(), Screens.Catalog());
        runtime.LoadScreen(NoughtsAndCrossesLayout.ScreenName);
        runtime.Frame(0);
        foreach (var name in Presses)
        {
            if (runtime.Find(name) is not { } element || !runtime.Press(element))
            {
                throw new InvalidOperationException($"'{name}' could not be pressed.");
            }

            runtime.Frame(1.0 / 60);
        }

        return runtime;
    }

    private static bool Measure(Ours ours, PlainFrame plain, Runtime runtime)
    {
        // Made once: a method group turned into a delegate at each call would allocate.
        Func<FrameTicks> oursFrame = ours.Frame;
        Func<FrameTicks> plainFrame = plain.Frame;
        var oursTicks = new FrameTicks[Blocks * FramesPerBlock];
        var plainTicks = new FrameTicks[Blocks * FramesPerBlock];
        var scratch = new FrameTicks[FramesPerBlock];
        for (var block = 0; block < WarmUpBlocks; block++)
        {
            RunBlock(oursFrame, scratch, 0);
            RunBlock(plainFrame, scratch, 0);
        }

        long oursBytes = 0;
        long plainBytes = 0;
        for (var block = 0; block < Blocks; block++)
        {
            // Each goes first in every other block, so neither always follows the other.
            var oursFirst = block % 2 == 0;
            if (oursFirst)
            {
                oursBytes += RunBlock(oursFrame, oursTicks, block * FramesPerBlock);
            }

            plainBytes += RunBlock(plainFrame, plainTicks, block * FramesPerBlock);
            if (!oursFirst)
            {
                oursBytes += RunBlock(oursFrame, oursTicks, block * FramesPerBlock);
            }

            if (Raylib.WindowShouldClose())
            {
                Console.Error.WriteLine("The window was closed before the benchmark ended.");
                return false;
            }
        }

        var frames = Blocks * FramesPerBlock;
        Console.WriteLine($"Frame time: \"{runtime.CurrentScreenName}\" mid-game, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, vsync off, uncapped.");
        Console.WriteLine($"{Blocks} blocks of {FramesPerBlock} frames each, taking turns, after {WarmUpBlocks} warm-up blocks each.");
        Console.WriteLine("CPU time from the start of a frame's work to just before the buffer swap, batch flushed; pointer "
            + (runtime.Input.Pointer is null ? "off" : "on") + " the canvas.");
        Console.WriteLine("Whole frame: to just after the buffer swap.");
        Console.WriteLine();
        Console.WriteLine($"{"contender",-10} {"median µs",10} {"p99 µs",10} {"block medians µs",18} {"bytes/frame",12} {"whole µs",10} {"whole p99",10}");
        var (oursMedian, oursWhole) = Row("ours", oursTicks, (double)oursBytes / frames);
        var (plainMedian, plainWhole) = Row("plain", plainTicks, (double)plainBytes / frames);
        Console.WriteLine();
        Console.WriteLine("whole-frame-ratio: " + (oursWhole / plainWhole).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("frame-ratio: " + (oursMedian / plainMedian).ToString("F2", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Runs a block of frames into <paramref name="ticks"/> from <paramref name="at"/>; returns the managed bytes it allocated.</summary>
    private static long RunBlock(Func<FrameTicks> frame, FrameTicks[] ticks, int at)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < FramesPerBlock; i++)
        {
            ticks[at + i] = frame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Prints a contender's row; returns its median to the swap and its median whole frame, in µs.</summary>
    private static (double Median, double Whole) Row(string name, FrameTicks[] ticks, double bytesPerFrame)
    {
        var micros = Array.ConvertAll(ticks, t => Figures.Microseconds(t.Work));
        var whole = Array.ConvertAll(ticks, t => Figures.Microseconds(t.Whole));
        var median = Figures.Median(micros);
        var wholeMedian = Figures.Median(whole);
        var blockMedians = micros.Chunk(FramesPerBlock).Select(Figures.Median).ToArray();
        var spread = string.Create(CultureInfo.InvariantCulture, $"{blockMedians.Min():F1}–{blockMedians.Max():F1}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-10} {median,10:F1} {Figures.Percentile(micros, 0.99),10:F1} {spread,18} {bytesPerFrame,12:F1} {wholeMedian,10:F1} {Figures.Percentile(whole, 0.99),10:F1}"));
        return (median, wholeMedian);
    }

    /// <summary>What the desktop host does each frame: input, the runtime's frame, the renderer's drawing.</summary>
    private sealed class Ours(Runtime runtime, Renderer renderer, Fonts fonts)
    {
        private readonly InputReader _input = new();

        /// <summary>One frame; returns the ticks from its start to just before the buffer swap, and to just after it.</summary>
        public FrameTicks Frame()
        {
            var start = Stopwatch.GetTimestamp();
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            var box = new Letterbox(width, height);

            // Window coordinates are framebuffer pixels here, as on any X11 display.
            _input.Read(runtime.Input, box, Vector2.One);
            runtime.Frame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            renderer.Draw(runtime, box, width, height);
            Rlgl.DrawRenderBatchActive();
            var ticks = Stopwatch.GetTimestamp() - start;
            Raylib.EndDrawing();
            fonts.EndFrame();
            return new FrameTicks(ticks, Stopwatch.GetTimestamp() - start);
        }
    }
}

/// <summary>A frame's time to just before the buffer swap, and to just after it, in stopwatch ticks.</summary>
internal readonly record struct FrameTicks(long Work, long Whole);
