using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// The start-up benchmark's yardstick: a plain raylib program that opens a window like the app's,
/// draws one frame with a little text, says so on standard output and ends.
/// </summary>
internal static class PlainWindow
{
    public const string Command = "plain-window";

    public const string Marker = "First frame shown";

    public static int Run()
    {
        // The app's window flags, so both ask the same of the display.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Plain raylib");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The plain window could not open.");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("Hello from plain raylib", 40, 40, 40, Color.DarkGray);
        Raylib.EndDrawing();
        Console.WriteLine(Marker);
        Raylib.CloseWindow();
        return 0;
    }
}
