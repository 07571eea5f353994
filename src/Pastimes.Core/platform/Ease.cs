namespace Pastimes.Platform;

/// <summary>Shapes for animation clips: a clip's progress (0 to 1) in, the eased progress out.</summary>
public static class Ease
{
    /// <summary>Fast at first, settling gently at the end.</summary>
    public static float OutCubic(float t)
    {
        var rest = 1 - Math.Clamp(t, 0, 1);
        return 1 - (rest * rest * rest);
    }

    /// <summary>Progress through one stretch of a clip, from <paramref name="start"/> for <paramref name="length"/>, held at 0 before and 1 after.</summary>
    public static float Part(float t, float start, float length) => Math.Clamp((t - start) / length, 0, 1);

    /// <summary>
    /// A dropped thing: falling faster and faster until it lands at three quarters of the way,
    /// then one small hop back up and down again.
    /// </summary>
    public static float DropAndSettle(float t)
    {
        const float Landing = 0.75f;
        const float Hop = 0.06f;
        t = Math.Clamp(t, 0, 1);
        if (t < Landing)
        {
            var fall = t / Landing;
            return fall * fall;
        }

        var hop = (t - Landing) / (1 - Landing);
        return 1 - (Hop * 4 * hop * (1 - hop));
    }
}
