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
public sealed class Image
{
    public Image(Colour colour, Shape shape = Shape.Rounded)
    {
        Colour = colour;
        Shape = shape;
    }

    public Colour Colour { get; set; }

    public Shape Shape { get; set; }

    /// <summary>An optional outline, drawn inside the shape's edge.</summary>
    public Colour Outline { get; set; } = Colour.Transparent;
}
