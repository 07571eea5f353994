namespace Pastimes.Platform;

/// <summary>
/// Randomness nobody may guess or replay: a match's secrets, join codes, a fleet's salt. The host
/// draws it from the system's generator; a test gives a seeded one, so a run can be repeated.
/// </summary>
public interface ISecureRandom
{
    /// <summary>Fills the span with random bytes.</summary>
    void Fill(Span<byte> bytes);

    /// <summary>So many random bytes.</summary>
    byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A uniformly random whole number from 0 up to but not including <paramref name="max"/>.</summary>
    int Below(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(max);

        // Numbers past the last whole multiple of max would favour the small ones: drawn again.
        var limit = uint.MaxValue - (uint.MaxValue % (uint)max);
        Span<byte> four = stackalloc byte[4];
        while (true)
        {
            Fill(four);
            var value = BitConverter.ToUInt32(four);
            if (value < limit)
            {
                return (int)(value % (uint)max);
            }
        }
    }
}
