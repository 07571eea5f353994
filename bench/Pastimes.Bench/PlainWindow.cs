using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// The benchmarks' plain C# yardstick: the picture and the modes of the plain C program
/// (bench/plain/plain.c), call for call, so the two differ only in their language's runtime. A
/// gradient, a panel, three rounded buttons and a line of text, waiting for events between frames.
/// </summary>
internal static class PlainWindow
{
    public const string Command = "plain";

    public const string Title = "Plain raylib";

    /// <summary>The line after the first frame, in the first-frame mode.</summary>
    public const string Marker = "First frame shown";

    /// <summary>The line at frame 120 in the coins mode, from which its frames are counted.</summary>
    public const string FallingMarker = "Falling from frame 120";

    /// <summary>The line on SIGTERM in the coins mode: "Frames drawn: N".</summary>
    public const string FramesMarker = "Frames drawn: ";

    public static int Run(string[] mode)
    {
        var click = mode is ["click", _];
        var coins = mode is ["coins"];
        if (!click && !coins && mode is not ["first-frame"] and not ["kept-open"])
        {
            Console.Error.WriteLine("usage: Pastimes.Bench plain first-frame | kept-open | click SOUND | coins");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The plain window could not open.");
            return 1;
        }

        if (mode is ["first-frame"])
        {
            Draw(-1, false);
            Console.WriteLine(Marker);
            Raylib.CloseWindow();
            return 0;
        }

        Sound sound = default;
        if (click)
        {
            Raylib.InitAudioDevice();
            sound = Raylib.LoadSound(mode[1]);
            Raylib.SetSoundVolume(sound, 0.5f);
        }

        var terminated = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            terminated = true;
        });
        Raylib.SetTargetFPS(60);
        if (!coins)
        {
            Raylib.EnableEventWaiting();
        }

        long frames = 0;
        while (!Raylib.WindowShouldClose() && !Volatile.Read(ref terminated))
        {
            if (click && Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Raylib.PlaySound(sound);
            }

            Draw(coins ? frames % 30 / 30f : -1, Raylib.IsMouseButtonDown(MouseButton.Left));
            if (++frames == 120 && coins)
            {
                Console.WriteLine(FallingMarker);
            }
        }

        Console.WriteLine(FramesMarker + frames);
        if (click)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The picture at 1280 × 720, scaled to the window; a coin down the panel where one falls; a button held down darkens.</summary>
    private static void Draw(float coinAt, bool down)
    {
        var scale = MathF.Min(Raylib.GetScreenWidth() / 1280f, Raylib.GetScreenHeight() / 720f);
        var left = (Raylib.GetScreenWidth() - (1280 * scale)) / 2;
        var top = (Raylib.GetScreenHeight() - (720 * scale)) / 2;
        var mouse = Raylib.GetMousePosition();
        var hovered = -1;
        Span<Rectangle> buttons = stackalloc Rectangle[3];
        for (var i = 0; i < 3; i++)
        {
            buttons[i] = new Rectangle(left + ((440 + (i * 140)) * scale), top + (360 * scale), 120 * scale, 64 * scale);
            if (Raylib.CheckCollisionPointRec(mouse, buttons[i]))
            {
                hovered = i;
            }
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(236, 240, 246, 255));
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(196, 222, 250, 255), new Color(92, 140, 214, 255));
        Raylib.DrawRectangleRounded(new Rectangle(left + (400 * scale), top + (200 * scale), 480 * scale, 280 * scale), 0.12f, 8, new Color(250, 250, 252, 255));
        if (coinAt >= 0)
        {
            Raylib.DrawCircleV(new System.Numerics.Vector2(left + (640 * scale), top + ((200 + (coinAt * 280)) * scale)), 26 * scale, new Color(222, 60, 60, 255));
        }

        for (var i = 0; i < 3; i++)
        {
            var face = i == hovered && down ? new Color(30, 90, 170, 255) : i == hovered ? new Color(70, 140, 230, 255) : new Color(50, 115, 205, 255);
            Raylib.DrawRectangleRounded(buttons[i], 0.3f, 8, face);
        }

        Raylib.DrawText("Plain raylib, three buttons", (int)(left + (440 * scale)), (int)(top + (250 * scale)), (int)(32 * scale), new Color(40, 44, 52, 255));
        Raylib.EndDrawing();
    }
}
