namespace Pastimes.Platform;

public enum Shape
{
    Rounded,
    Square,
    Circle,

    /// <summary>Two rounded bars crossing corner to corner in the largest square of the box.</summary>
    Cross,
}

/// <summary>A filled shape behind the element's content.</summary>
public sealed class Image : Component
{
    private Colour _colour;
    private Shape _shape;
    private Colour _outline = Colour.Transparent;

    public Image(Colour colour, Shape shape = Shape.Rounded)
    {
        _colour = colour;
        _shape = shape;
    }

    public Colour Colour { get => _colour; set => Set(ref _colour, value); }

    public Shape Shape { get => _shape; set => Set(ref _shape, value); }

    /// <summary>An optional outline, drawn inside the shape's edge.</summary>
    public Colour Outline { get => _outline; set => Set(ref _outline, value); }
}
