using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>Small programs run to their end, for the benchmarks and the tests that watch the app from outside.</summary>
public static class Processes
{
    /// <summary>Runs a program and gives its exit code and standard output; -1 when it can't be started.</summary>
    public static (int ExitCode, string Output) Run(string file, string arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }
}
