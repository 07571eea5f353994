namespace Pastimes.Platform;

/// <summary>What a delayed routine yields: how long it pauses, in seconds of game time.</summary>
public readonly record struct Wait(double Duration)
{
    /// <summary>Resume on the first frame whose game time has passed this many seconds.</summary>
    public static Wait Seconds(double seconds) => new(seconds);

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(0);
}
