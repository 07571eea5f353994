using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>The app and its helper programs as built beside the tests, run as real processes.</summary>
public static class BuiltProgram
{
    /// <summary>A start for the program's own launcher, with its standard streams captured.</summary>
    public static ProcessStartInfo StartInfo(string name, params string[] args) =>
        Command(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name), args);

    /// <summary>A start for any program (a path, or a name found on PATH), with its standard streams captured.</summary>
    public static ProcessStartInfo Command(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>Runs the program to its end (30 s unless another limit is given): its exit code and what it wrote.</summary>
    public static (int ExitCode, string Output, string Error) Run(ProcessStartInfo start, TimeSpan? limit = null)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit ?? TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{start.FileName} did not end.");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
