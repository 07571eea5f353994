namespace Pastimes.Platform;

/// <summary>
/// Which part of a frame a host may draw once into a picture and reuse while something moves. The
/// trees are drawn in order (the screen, the kept elements, the overlay, each element before its
/// children), each over what came before, so everything before the first element that moves is
/// still: it is drawn into the picture, and each frame is the picture plus the rest drawn anew.
/// An element moves when it changed since the last frame drawn or an animation plays on it. The
/// picture is made again when its part changed, the first moving element is another, or the
/// window's size or the screen changed; the host tells when it let the picture go.
/// </summary>
public sealed class StillPart
{
    private bool _made;
    private long _madeAt;
    private long _drawnAt = -1;
    private (int Width, int Height) _size;

    // The walk's findings, kept in fields so that it allocates nothing.
    private Element? _firstMoving;
    private bool _passedCut;
    private bool _changedBeforeCut;

    /// <summary>
    /// The first element drawn anew each frame, with everything after it; null when the picture
    /// holds the whole frame.
    /// </summary>
    public Element? Cut { get; private set; }

    /// <summary>
    /// Called once for each frame about to be drawn at this size in pixels; returns whether the
    /// picture is to be made (again) of what comes before <see cref="Cut"/>.
    /// </summary>
    public bool Plan(Runtime runtime, int width, int height)
    {
        _firstMoving = null;
        _passedCut = false;
        _changedBeforeCut = false;
        Walk(runtime.Screen);
        Walk(runtime.Kept);
        Walk(runtime.Overlay);
        _drawnAt = runtime.Changes;

        // A new screen's elements are all new to the walk, and a cut taken out of the trees is no
        // first moving element any more: both make the picture again without a test of their own.
        var stillGood = _made && _size == (width, height) && !_changedBeforeCut && _firstMoving == Cut;
        if (stillGood)
        {
            return false;
        }

        _made = true;
        _madeAt = runtime.Changes;
        _size = (width, height);
        Cut = _firstMoving;
        return true;
    }

    /// <summary>The host let the picture go (the window rests): the next frame makes it again.</summary>
    public void Forget()
    {
        _made = false;
        Cut = null;
    }

    private void Walk(Element element)
    {
        if (element == Cut)
        {
            _passedCut = true;
        }

        if (!_passedCut && element.ChangedAt > _madeAt)
        {
            _changedBeforeCut = true;
        }

        if (_firstMoving is null && (element.ChangedAt > _drawnAt || (element.Animator is { IsPlaying: true } && element.Shown)))
        {
            _firstMoving = element;
        }

        if (!element.Shown)
        {
            return;
        }

        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i]);
        }
    }
}
