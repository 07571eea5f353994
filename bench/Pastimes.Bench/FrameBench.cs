using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// Frames, ours against plain raylib, in one window, in two parts. Still: the real runtime, layout
/// and renderer on the Noughts and Crosses screen mid-game, and a plain raylib loop drawing the same
/// picture. A frame is timed from the start of its work to just before the buffer swap, with
/// raylib's batch flushed first so both pay for handing their drawing to GL, and to just after the
/// swap: on a software renderer the swap is where the pixels are drawn. Moving: Connect Four with
/// coins falling one after another, against a plain loop drawing the board with a falling coin.
/// Both parts also take the CPU time of the whole process, whose renderer threads do most of the
/// work. The two take turns in blocks of frames; vsync is off and frames are not capped, so
/// nothing waits.
/// </summary>
internal static class FrameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpBlocks = 5;
    private const int Blocks = 20;
    private const int FramesPerBlock = 300;
    private const int FallBlocks = 12;
    private const int FramesPerFallBlock = 120;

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
        if (InWindow() is not 0 and var failed)
        {
            return failed;
        }

        // Frames that draw nothing, in the players' build: a loop pass waits for its frame's turn.
        if (StartupBench.PublishApp() is not { } program)
        {
            return 1;
        }

        using var display = Outside.Display.Open();
        if (display is null)
        {
            return 1;
        }

        CoinsOutside.Report(program, display);
        Console.WriteLine();
        LoopPasses.Report(program, display);
        return 0;
    }

    private static int InWindow()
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
        var texts = new TextPainter(fonts);
        var renderer = new Renderer(shapes, texts);
        var fallRenderer = new Renderer(shapes, texts);
        var ours = new Ours(runtime, renderer, fonts);
        var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var plain = PlainFrame.Of(runtime, box);
        var board = CoinFall.NewGame();
        var plainBoard = PlainFrame.Of(board, box);
        try
        {
            return Measure(ours, plain, runtime)
                && MeasureFalls(new CoinFall.Ours(fallRenderer, fonts), new CoinFall.Plain(plainBoard, board, box)) ? 0 : 1;
        }
        finally
        {
            // Their textures go while the window's GL context is still there: after it, the
            // process crashed on the way out, before the players' build could be measured.
            renderer.Dispose();
            fallRenderer.Dispose();
            plain.Dispose();
            plainBoard.Dispose();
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
        var oursCpu = new double[Blocks];
        var plainCpu = new double[Blocks];
        for (var block = 0; block < Blocks; block++)
        {
            // Each goes first in every other block, so neither always follows the other.
            var oursFirst = block % 2 == 0;
            var cpu = ProcessCpu.Microseconds();
            if (oursFirst)
            {
                oursBytes += RunBlock(oursFrame, oursTicks, block * FramesPerBlock);
                oursCpu[block] = (ProcessCpu.Microseconds() - cpu) / (double)FramesPerBlock;
            }

            cpu = ProcessCpu.Microseconds();
            plainBytes += RunBlock(plainFrame, plainTicks, block * FramesPerBlock);
            plainCpu[block] = (ProcessCpu.Microseconds() - cpu) / (double)FramesPerBlock;
            if (!oursFirst)
            {
                cpu = ProcessCpu.Microseconds();
                oursBytes += RunBlock(oursFrame, oursTicks, block * FramesPerBlock);
                oursCpu[block] = (ProcessCpu.Microseconds() - cpu) / (double)FramesPerBlock;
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
        Console.WriteLine("Whole frame: to just after the buffer swap. CPU: the whole process's, every thread, per frame (median of the blocks).");
        Console.WriteLine();
        Console.WriteLine($"{"contender",-10} {"median µs",10} {"p99 µs",10} {"block medians µs",18} {"bytes/frame",12} {"whole µs",10} {"whole p99",10} {"CPU µs",10}");
        var (oursMedian, oursWhole) = Row("ours", oursTicks, (double)oursBytes / frames, Figures.Median(oursCpu));
        var (plainMedian, plainWhole) = Row("plain", plainTicks, (double)plainBytes / frames, Figures.Median(plainCpu));
        Console.WriteLine();
        Console.WriteLine("whole-frame-ratio: " + (oursWhole / plainWhole).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("frame-ratio: " + (oursMedian / plainMedian).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("still-cpu-ratio: " + (Figures.Median(oursCpu) / Figures.Median(plainCpu)).ToString("F2", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Coins falling, ours against plain, in alternating blocks; prints the whole process's CPU per frame drawn.</summary>
    private static bool MeasureFalls(CoinFall.Ours ours, CoinFall.Plain plain)
    {
        var oursCosts = new List<FrameCost>();
        var plainCosts = new List<FrameCost>();
        var oursCpu = new double[FallBlocks];
        var plainCpu = new double[FallBlocks];
        var scratch = new List<FrameCost>();
        RunFalls(ours.Prepare, ours.Frame, scratch);
        RunFalls(plain.Prepare, plain.Frame, scratch);
        for (var block = 0; block < FallBlocks; block++)
        {
            if (block % 2 == 0)
            {
                oursCpu[block] = RunFalls(ours.Prepare, ours.Frame, oursCosts);
                plainCpu[block] = RunFalls(plain.Prepare, plain.Frame, plainCosts);
            }
            else
            {
                plainCpu[block] = RunFalls(plain.Prepare, plain.Frame, plainCosts);
                oursCpu[block] = RunFalls(ours.Prepare, ours.Frame, oursCosts);
            }

            if (Raylib.WindowShouldClose())
            {
                Console.Error.WriteLine("The window was closed before the benchmark ended.");
                return false;
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Coins falling: \"Connect Four\", {FallBlocks} blocks of {FramesPerFallBlock} frames each, taking turns; each frame steps 1/60 s of game time.");
        Console.WriteLine("CPU: the whole process's, every thread, per frame, each frame from its start to just after the swap.");
        Console.WriteLine();
        Console.WriteLine($"{"contender",-10} {"CPU µs",10} {"block CPU µs",18} {"whole µs",10} {"whole p99",10}");
        FallRow("ours", oursCosts, oursCpu);
        FallRow("plain", plainCosts, plainCpu);
        Console.WriteLine();
        Console.WriteLine("animation-cpu-ratio: " + (Figures.Median(oursCpu) / Figures.Median(plainCpu)).ToString("F2", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// A block of falling frames into <paramref name="costs"/>; returns the process's CPU per frame
    /// over the whole block, in µs, so that no renderer thread's work between two frames goes uncounted.
    /// </summary>
    private static double RunFalls(Action prepare, Func<FrameCost> frame, List<FrameCost> costs)
    {
        var cpu = ProcessCpu.Microseconds();
        for (var i = 0; i < FramesPerFallBlock; i++)
        {
            prepare();
            costs.Add(frame());
        }

        return (ProcessCpu.Microseconds() - cpu) / (double)FramesPerFallBlock;
    }

    private static void FallRow(string name, List<FrameCost> costs, double[] blockCpu)
    {
        var whole = costs.ConvertAll(c => Figures.Microseconds(c.Ticks));
        var spread = string.Create(CultureInfo.InvariantCulture, $"{blockCpu.Min():F0}–{blockCpu.Max():F0}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-10} {Figures.Median(blockCpu),10:F0} {spread,18} {Figures.Median(whole),10:F0} {Figures.Percentile(whole, 0.99),10:F0}"));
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
    private static (double Median, double Whole) Row(string name, FrameTicks[] ticks, double bytesPerFrame, double cpu)
    {
        var micros = Array.ConvertAll(ticks, t => Figures.Microseconds(t.Work));
        var whole = Array.ConvertAll(ticks, t => Figures.Microseconds(t.Whole));
        var median = Figures.Median(micros);
        var wholeMedian = Figures.Median(whole);
        var blockMedians = micros.Chunk(FramesPerBlock).Select(Figures.Median).ToArray();
        var spread = string.Create(CultureInfo.InvariantCulture, $"{blockMedians.Min():F1}–{blockMedians.Max():F1}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-10} {median,10:F1} {Figures.Percentile(micros, 0.99),10:F1} {spread,18} {bytesPerFrame,12:F1} {wholeMedian,10:F1} {Figures.Percentile(whole, 0.99),10:F1} {cpu,10:F0}"));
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
