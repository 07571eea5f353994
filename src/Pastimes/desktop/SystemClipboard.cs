using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>The desktop's clipboard, through the window: readable only while the window is open.</summary>
internal sealed class SystemClipboard : IClipboard
{
    public string? Text() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null;
}
