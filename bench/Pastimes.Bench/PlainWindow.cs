using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// The benchmarks' yardstick: a plain raylib program that opens a window like the app's. For the
/// start-up benchmark it draws one frame with a little text, says so on standard output and ends;
/// kept open, it draws a rounded rectangle and a text each frame until its window closes.
/// </summary>
internal static class PlainWindow
{
    public const string Command = "plain-window";

    /// <summary>The command that keeps the window open, drawing every frame.</summary>
    public const string KeptOpenCommand = "plain-window-kept-open";

    public const string Title = "Plain raylib";

    public const string Marker = "First frame shown";

    public static int Run(bool keepOpen)
    {
        // The app's window flags, so both ask the same of the display.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The plain window could not open.");
            return 1;
        }

        if (keepOpen)
        {
            Raylib.SetTargetFPS(60);
        }

        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawRectangleRounded(new Rectangle(40, 100, 400, 120), 0.3f, 8, Color.SkyBlue);
            Raylib.DrawText("Hello from plain raylib", 40, 40, 40, Color.DarkGray);
            Raylib.EndDrawing();
            if (!keepOpen)
            {
                Console.WriteLine(Marker);
            }
        }
        while (keepOpen && !Raylib.WindowShouldClose());

        Raylib.CloseWindow();
        return 0;
    }
}
