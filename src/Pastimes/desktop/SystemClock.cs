/*
 * Wall-clock time can jump when the system clock changes; elapsed seconds, counted from
 * construction by Stopwatch, don't.
 */
using System.Diagnostics;
using Pastimes.Platform;

namespace Pastimes.Desktop;

public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public DateTime Now => DateTime.Now;

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
