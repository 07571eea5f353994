using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>Small helpers for the tests that run other programs: is a tool installed, and a bounded wait.</summary>
public static class Tools
{
    public static bool OnPath(string command) => Processes.Run("sh", $"-c \"command -v {command}\"").ExitCode == 0;

    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return condition();
    }
}
