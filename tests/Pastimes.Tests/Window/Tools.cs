/*
 * Asks the shell whether a command exists, and polls conditions every 50 ms until a deadline.
 */
using System.Diagnostics;
using Pastimes.Bench;

namespace Pastimes.Tests.Window;

/// <summary>Small process helpers for the window and sound tests.</summary>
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

        // One last look catches a condition met during the final sleep; a zero timeout still
        // checks once.
        return condition();
    }
}
