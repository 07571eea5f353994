using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// The latency benchmark's yardstick: a plain raylib program with raylib's audio as it comes, a
/// 60 Hz loop that plays a sound the frame a mouse button goes down.
/// </summary>
internal static class PlainClick
{
    public const string Command = "plain-click";

    public static int Run(string soundFile)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, PlainWindow.Title);
        Raylib.InitAudioDevice();
        var sound = Raylib.LoadSound(soundFile);
        Raylib.SetSoundVolume(sound, 0.5f);
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Raylib.PlaySound(sound);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawText("Click anywhere", 40, 40, 40, Color.DarkGray);
            Raylib.EndDrawing();
        }

        Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}
