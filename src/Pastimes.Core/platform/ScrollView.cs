namespace Pastimes.Platform;

/// <summary>
/// Shows a window onto a taller content element. The vertical position runs from 0 (the bottom of
/// the content in view) to 1 (its top in view).
/// </summary>
public sealed class ScrollView(Element content)
{
    private float _verticalPosition = 1;

    public Element Content { get; } = content;

    public float VerticalPosition
    {
        get => _verticalPosition;
        set => _verticalPosition = Math.Clamp(value, 0, 1);
    }
}
