using Pastimes.Platform;

namespace Pastimes.Desktop;

public sealed class DesktopApplication : IApplication
{
    public AppPlatform Platform => AppPlatform.Desktop;

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame that asked.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
