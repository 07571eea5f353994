using System.Numerics;

namespace Pastimes.Desktop;

/// <summary>
/// The window system's own account of the left and back mouse buttons, read beside raylib's.
/// raylib keeps only each button's state, so a press and a release that arrive between two polls
/// (a touchpad's tap) leave it as it was and the click is lost; each system's reader counts them.
/// </summary>
internal interface IButtonReader : IDisposable
{
    /// <summary>Left-button presses on the window since the last <see cref="Forget"/>.</summary>
    int Presses { get; }

    /// <summary>Left-button releases since the last <see cref="Forget"/>.</summary>
    int Releases { get; }

    /// <summary>Presses of the mouse's back button since the last <see cref="ForgetBack"/>.</summary>
    int BackPresses { get; }

    /// <summary>Takes in what has come since the last poll; true when a press or a release came.</summary>
    bool Poll();

    void Forget();

    void ForgetBack();

    /// <summary>Where the window system has the pointer now, in window coordinates; null where it can't say.</summary>
    Vector2? Pointer();

    /// <summary>This system's reader for the open window; null where there is none (macOS for now).</summary>
    static IButtonReader? Open(IntPtr window) =>
        OperatingSystem.IsWindows() ? Win32Buttons.Open(window)
        : OperatingSystem.IsLinux() ? X11Buttons.Open()
        : null;
}
