using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Where the canvas sits in a window of any size: scaled uniformly to fit, centred on whole
/// pixels, with bars on the two spare sides. Canvas points are centre-relative with y up; window
/// pixels start at the top left with y down.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight)
    {
        Scale = MathF.Max(0, MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height));
        Left = MathF.Floor((windowWidth - (Canvas.Width * Scale)) / 2);
        Top = MathF.Floor((windowHeight - (Canvas.Height * Scale)) / 2);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>The canvas's left edge, in window pixels.</summary>
    public float Left { get; }

    /// <summary>The canvas's top edge, in window pixels.</summary>
    public float Top { get; }

    public float Width => Canvas.Width * Scale;

    public float Height => Canvas.Height * Scale;

    public Vector2 ToPixels(Vector2 canvas) => new(
        Left + ((canvas.X + (Canvas.Width / 2)) * Scale),
        Top + (((Canvas.Height / 2) - canvas.Y) * Scale));

    /// <summary>The canvas point under a window pixel; null in the bars or when the window has no area.</summary>
    public Vector2? ToCanvas(Vector2 pixels)
    {
        if (Scale <= 0)
        {
            return null;
        }

        var canvas = new Vector2(
            ((pixels.X - Left) / Scale) - (Canvas.Width / 2),
            (Canvas.Height / 2) - ((pixels.Y - Top) / Scale));
        var inside = MathF.Abs(canvas.X) <= Canvas.Width / 2 && MathF.Abs(canvas.Y) <= Canvas.Height / 2;
        return inside ? canvas : null;
    }
}
