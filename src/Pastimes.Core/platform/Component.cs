namespace Pastimes.Platform;

/// <summary>
/// Something on an element that the renderer reads: a change to it is a change to what is seen, so
/// its setters go through <see cref="Set"/>, which tells the element's runtime. A component
/// belongs to the one element it was put on; elements never share one.
/// </summary>
public abstract class Component
{
    /// <summary>The element this is on; set when it is put there.</summary>
    internal Element? Owner { get; set; }

    protected void Set<T>(ref T field, T value)
    {
        if (Owner is { } owner)
        {
            owner.Set(ref field, value);
        }
        else
        {
            field = value;
        }
    }
}
