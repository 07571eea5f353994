using System.Globalization;
using System.Reflection;

namespace Pastimes.Desktop;

/// <summary>What the command line asks for: the first screen, how the host runs, and the code a hosted game admits its friend by (null: a drawn one).</summary>
public sealed record StartOptions(string Screen, HostOptions Host, string? HostCode = null, string? Relay = null);

/// <summary>
/// The app's command line: its options, their checks and its usage text. A handful of options
/// needs no parsing library, and the app starts quicker without one to compile.
/// </summary>
public static class CommandLine
{
    private const int UsageError = 2;

    private const int MinWidth = 640;
    private const int MinHeight = 360;

    /// <summary>The largest side a window may ask for: beyond it GL and the window system fail in their own ways.</summary>
    private const int MaxSide = 16384;

    private static string Usage => $"""
        Usage:
          Pastimes [options]

        Pastimes: Noughts and Crosses, Connect Four, Battleships and Hangman.

        Options:
          --screen NAME          The first screen to show, by its name. [default: {Screens.First}]
                                 One of: {string.Join(", ", Screens.Catalog().Names)}.
          --data-dir DIR         Where the saved values and the debug log live. [default: {DataFolder.Default()}]
          --window WxH           The window's first size in pixels, from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}. [default: 1280x720]
          --quit-after SECONDS   Quit after this many seconds of game time.
          --code CODE            Host with this code instead of a drawn one, for tests and scripted set-ups: four digits
                                 on the local network, a join code (K7QX-M2PD) over the internet.
          --relay URL            The relay for play over the internet: a host name, or nats:// or tls:// URLs,
                                 comma-separated for each node of a cluster. [default: $PASTIMES_RELAY]
          --verbose              Also write each debug-log line to standard error.
          --version              Show the version.
          -h, -?, --help         Show this usage.

        """;

    /// <summary>
    /// The options to start with; or null, with the exit code to stop with at once, when the usage
    /// was asked for (written to <paramref name="output"/>, code 0) or an argument is bad (the
    /// errors and the usage written to <paramref name="error"/>, code 2).
    /// </summary>
    public static StartOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var screen = Screens.First;
        string? dataDir = null;
        (int Width, int Height) window = (1280, 720);
        double? quitAfter = null;
        string? code = null;
        string? relay = null;
        var verbose = false;
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            switch (name)
            {
                case "--help" or "-h" or "-?":
                    output.Write(Usage);
                    exitCode = 0;
                    return null;
                case "--version":
                    output.WriteLine(Version());
                    exitCode = 0;
                    return null;
                case "--verbose" when inlineValue is null:
                    verbose = true;
                    break;
                case "--screen" or "--data-dir" or "--window" or "--quit-after" or "--code" or "--relay":
                    if ((inlineValue ?? TakeValue(args, ref i)) is not { } value)
                    {
                        errors.Add($"{name} needs a value.");
                        break;
                    }

                    switch (name)
                    {
                        case "--screen":
                            screen = ParseScreen(value, errors);
                            break;
                        case "--data-dir":
                            dataDir = ParseDirectory(value, errors);
                            break;
                        case "--window":
                            window = ParseWindow(value, errors);
                            break;
                        case "--code":
                            code = ParseCode(value, errors);
                            break;
                        case "--relay":
                            relay = ParseRelay(value, errors);
                            break;
                        default:
                            quitAfter = ParseSeconds(value, errors);
                            break;
                    }

                    break;
                default:
                    errors.Add(name.StartsWith('-') ? $"Unknown option '{args[i]}'." : $"Unexpected argument '{args[i]}'.");
                    continue;
            }

            // An option given twice is a mistake, not a second thought to quietly prefer.
            if (!seen.Add(name))
            {
                errors.Add($"{name} is given more than once.");
            }
        }

        if (errors.Count > 0)
        {
            foreach (var line in errors)
            {
                error.WriteLine(line);
            }

            error.WriteLine();
            error.Write(Usage);
            exitCode = UsageError;
            return null;
        }

        exitCode = 0;
        var host = new HostOptions(window.Width, window.Height, quitAfter, dataDir ?? DataFolder.Default(), verbose);
        return new StartOptions(screen, host, code, relay);
    }

    /// <summary>"--name=value" gives its value inline; "--name value" leaves it to the next argument.</summary>
    private static (string Name, string? Value) Split(string argument)
    {
        var equals = argument.IndexOf('=', StringComparison.Ordinal);
        return argument.StartsWith("--", StringComparison.Ordinal) && equals > 2
            ? (argument[..equals], argument[(equals + 1)..])
            : (argument, null);
    }

    /// <summary>The next argument as an option's value, unless it is missing or another option.</summary>
    private static string? TakeValue(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            return null;
        }

        i++;
        return args[i];
    }

    private static (int Width, int Height) ParseWindow(string text, List<string> errors)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && ParseWhole(parts[0]) is { } width && ParseWhole(parts[1]) is { } height)
        {
            if (width < MinWidth || height < MinHeight)
            {
                errors.Add($"--window {text} is too small: the window is at least {MinWidth}x{MinHeight}.");
            }
            else if (width > MaxSide || height > MaxSide)
            {
                errors.Add($"--window {text} is too large: each side is at most {MaxSide} pixels.");
            }

            return (width, height);
        }

        errors.Add($"--window takes a width and a height in pixels, like 1024x600, not '{text}'.");
        return default;
    }

    private static string ParseScreen(string name, List<string> errors)
    {
        if (!Screens.Catalog().Contains(name))
        {
            errors.Add($"Unknown screen '{name}'.");
        }

        return name;
    }

    private static double? ParseSeconds(string text, List<string> errors)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0)
        {
            return seconds;
        }

        errors.Add($"--quit-after takes a number of seconds above 0, not '{text}'.");
        return null;
    }

    private static string? ParseCode(string text, List<string> errors)
    {
        if (text.Length == 4 && text.All(char.IsAsciiDigit))
        {
            return text;
        }

        if (Pastimes.Net.JoinCodes.TryRead(text, out var joinCode, out var relay) && relay.Length == 0)
        {
            return joinCode;
        }

        errors.Add($"--code takes four digits, like 4821, or a join code for the internet, like K7QX-M2PD, not '{text}'.");
        return null;
    }

    /// <summary>A relay's host names or URLs: what can be part of one, and no more than a typed code may carry.</summary>
    public static string? ParseRelay(string text, List<string> errors)
    {
        var relay = text.Trim();
        if (relay.Length is > 0 and <= Pastimes.Net.JoinCodes.MaxTypedLength && relay.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '/' or ',' or '[' or ']'))
        {
            return relay;
        }

        errors.Add($"--relay takes a host name or nats:// or tls:// URLs, like relay.example.org, not '{text}'.");
        return null;
    }

    private static string? ParseDirectory(string text, List<string> errors)
    {
        // A byte that is not UTF-8 arrives as U+FFFD: the folder used would not be the one named.
        if (text.Contains('\uFFFD', StringComparison.Ordinal))
        {
            errors.Add($"--data-dir '{text}' holds a byte that is not UTF-8; name the folder in UTF-8.");
            return null;
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (ArgumentException)
        {
            errors.Add($"--data-dir takes a folder, not '{text}'.");
            return null;
        }
    }

    private static int? ParseWhole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>The version as players are told it, without the build's source revision.</summary>
    public static string AppVersion => Version().Split('+')[0];

    private static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
