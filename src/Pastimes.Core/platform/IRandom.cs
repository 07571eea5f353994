namespace Pastimes.Platform;

public interface IRandom
{
    /// <summary>A uniformly random whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    int Range(int min, int max);
}
