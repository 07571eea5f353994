using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>
/// Any key or click jumps its element's animation to the end, so its end bindings run at once.
/// The back key is left alone: on the first screens it means quit, not hurry up.
/// </summary>
public sealed class SkipAnimationOnPress : Controller
{
    protected internal override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.AnyPressed && !input.BackPressed)
        {
            Element.Animator?.SkipToEnd();
        }
    }
}
