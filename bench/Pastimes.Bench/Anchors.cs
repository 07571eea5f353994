using System.Diagnostics;

namespace Pastimes.Bench;

/// <summary>
/// The plain programs the app is measured against: raylib from C (bench/plain/plain.c, built here
/// with the system's C compiler against the libraylib.so in the players' package) and the same
/// program in C# (<see cref="PlainWindow"/>, this bench's own command, run by the JIT). Both take
/// the same modes: first-frame, kept-open, click SOUND, coins.
/// </summary>
internal static class Anchors
{
    /// <summary>A plain program's name in the figures, and how it is started in a mode.</summary>
    public sealed record Anchor(string Name, string Program, string[] Before)
    {
        public string[] Arguments(params string[] mode) => [.. Before, .. mode];
    }

    public static Anchor CSharp => new("plain C#", Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pastimes.Bench.exe" : "Pastimes.Bench"), [PlainWindow.Command]);

    /// <summary>
    /// Builds the C program beside the published app, in artifacts/bench/plain-c, linked to the
    /// package's libraylib.so under the name it calls itself (its soname); null, having said why,
    /// when there is no C compiler or the build fails.
    /// </summary>
    public static Anchor? BuildC(string app)
    {
        var appFolder = Path.GetDirectoryName(app)!;
        var root = Path.GetFullPath(Path.Combine(appFolder, "..", "..", ".."));
        var source = Path.Combine(root, "bench", "plain", "plain.c");
        var folder = Path.Combine(appFolder, "..", "plain-c");
        Directory.CreateDirectory(folder);
        var library = Path.Combine(folder, Soname(Path.Combine(appFolder, "libraylib.so")));
        File.Delete(library);
        File.CreateSymbolicLink(library, Path.Combine(appFolder, "libraylib.so"));
        var program = Path.Combine(folder, "plain");
        var (exitCode, output) = Run("gcc", "-O2", "-Wall", "-Werror", "-o", program, source, library, "-Wl,-rpath,$ORIGIN", "-lm");
        if (exitCode != 0)
        {
            Console.Error.WriteLine("The plain C program did not build (apt-get install gcc libc6-dev):\n" + output);
            return null;
        }

        return new Anchor("plain C", program, []);
    }

    /// <summary>The library's soname, as readelf prints it; the file's own name when it has none.</summary>
    private static string Soname(string library)
    {
        var (_, output) = Run("readelf", "-d", library);
        var at = output.IndexOf("Library soname: [", StringComparison.Ordinal);
        return at < 0 ? Path.GetFileName(library) : output[(at + 17)..output.IndexOf(']', at)];
    }

    private static (int ExitCode, string Output) Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output + error.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, file + " is not installed");
        }
    }
}
