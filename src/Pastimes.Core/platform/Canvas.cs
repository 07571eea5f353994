using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// The fixed drawing surface every layout is written for. Positions are offsets of an element's
/// centre from its parent's centre, x to the right and y upwards; the host letterboxes the canvas
/// into whatever window it has.
/// </summary>
public static class Canvas
{
    public const float Width = 1280;
    public const float Height = 720;

    public static readonly Vector2 Size = new(Width, Height);
}
