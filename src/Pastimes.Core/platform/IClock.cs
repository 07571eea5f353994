namespace Pastimes.Platform;

/// <summary>The local date and time, and a steady count of seconds; the only reader of either clock.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>
    /// Seconds from some fixed moment, never stepped by a change of the date, the time zone or
    /// summer time: what intervals are measured on.
    /// </summary>
    double Seconds { get; }
}
