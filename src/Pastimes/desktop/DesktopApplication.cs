using Pastimes.Platform;

namespace Pastimes.Desktop;

public sealed class DesktopApplication : IApplication
{
    private volatile bool _quitRequested;

    public AppPlatform Platform => AppPlatform.Desktop;

    /// <summary>Set by <see cref="Quit"/>, or by a signal on another thread; the host ends the loop after the frame that asked.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>The process's exit code once the loop has ended: 0 unless a way out said otherwise.</summary>
    public int ExitCode { get; private set; }

    public void Quit() => _quitRequested = true;

    /// <summary>Leaves as <see cref="Quit"/> does, ending the process with this code.</summary>
    public void QuitWith(int exitCode)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }
}
