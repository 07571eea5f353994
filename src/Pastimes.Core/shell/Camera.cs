using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>Keeps its element unrotated, whatever turns it.</summary>
public sealed class Camera : Controller
{
    /// <summary>Cleared when the screen starts; nothing reads it.</summary>
    public static bool animationFinished;

    public static void ResetToStartUpValues() => animationFinished = false;

    protected internal override void OnStarted() => animationFinished = false;

    protected internal override void OnFrame() => Element.Rotation = 0;
}
