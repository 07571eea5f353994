using System.Runtime.InteropServices;

namespace Pastimes.Bench;

/// <summary>
/// The CPU time of the whole process, user and system, every thread: a software renderer draws on
/// worker threads, which a stopwatch on the main thread never sees.
/// </summary>
internal static partial class ProcessCpu
{
    private const int Self = 0;

    /// <summary>Microseconds of CPU the process has used since it started.</summary>
    public static long Microseconds()
    {
        if (getrusage(Self, out var usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed: " + Marshal.GetLastPInvokeError());
        }

        return (usage.User.Seconds * 1_000_000) + usage.User.Micros + (usage.System.Seconds * 1_000_000) + usage.System.Micros;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, out Usage usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct Time
    {
        public long Seconds;
        public long Micros;
    }

    /// <summary>The head of struct rusage, and room for the counters after it, which are not read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Usage
    {
        public Time User;
        public Time System;
        private fixed long _counters[14];
    }
}
