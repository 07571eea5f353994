using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>Keeps its element unrotated, whatever turns it.</summary>
public sealed class Camera : Controller
{
    /// <summary>Cleared when the screen starts; nothing reads it.</summary>
    public static bool animationFinished { get => Current.animationFinished; set => Current.animationFinished = value; }

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

    protected internal override void OnStarted() => animationFinished = false;

    protected internal override void OnFrame() => Element.Rotation = 0;

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public bool animationFinished;
    }
}
