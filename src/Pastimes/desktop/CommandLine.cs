using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Pastimes.Desktop;

/// <summary>What the command line asks for: the first screen and how the host runs.</summary>
public sealed record StartOptions(string Screen, HostOptions Host);

/// <summary>The app's command line: its options, their checks and its usage text.</summary>
public static class CommandLine
{
    private const int UsageError = 2;

    private const int MinWidth = 640;
    private const int MinHeight = 360;

    /// <summary>
    /// The options to start with; or null, with the exit code to stop with at once, when the usage
    /// was asked for (written to <paramref name="output"/>, code 0) or an argument is bad (the
    /// errors and the usage written to <paramref name="error"/>, code 2).
    /// </summary>
    public static StartOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var screen = new Option<string>("--screen")
        {
            Description = "The first screen to show, by its name.",
            HelpName = "NAME",
            DefaultValueFactory = _ => Screens.First,
        };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Where the saved values and the debug log live.",
            HelpName = "DIR",
            DefaultValueFactory = _ => DataFolder.Default(),
            CustomParser = ParseDirectory,
        };
        var window = new Option<WindowSize>("--window")
        {
            Description = $"The window's first size in pixels, at least {MinWidth}x{MinHeight}.",
            HelpName = "WxH",
            DefaultValueFactory = _ => new WindowSize(1280, 720),
            CustomParser = ParseWindow,
        };
        var quitAfter = new Option<double?>("--quit-after")
        {
            Description = "Quit after this many seconds of game time.",
            HelpName = "SECONDS",
            CustomParser = ParseSeconds,
        };
        var verbose = new Option<bool>("--verbose")
        {
            Description = "Also write each debug-log line to standard error.",
        };
        var command = new RootCommand("Pastimes: Noughts and Crosses, Connect Four, Battleships and Hangman.")
        {
            screen, dataDir, window, quitAfter, verbose,
        };
        command.Validators.Add(RefuseRepeats);

        var result = command.Parse(args);
        if (result.Errors.Count > 0)
        {
            // The parser's own report: each error, then the usage, all on standard error.
            result.Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = UsageError;
            return null;
        }

        if (result.Action is not null)
        {
            // --help or --version.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        exitCode = 0;
        var (width, height) = result.GetValue(window);
        var host = new HostOptions(width, height, result.GetValue(quitAfter), result.GetRequiredValue(dataDir), result.GetValue(verbose));
        return new StartOptions(result.GetRequiredValue(screen), host);
    }

    /// <summary>An option given twice is a mistake; the parser would quietly let "--window 800x600 --window" through.</summary>
    private static void RefuseRepeats(CommandResult command)
    {
        foreach (var option in command.Children.OfType<OptionResult>())
        {
            if (option.IdentifierTokenCount > 1)
            {
                command.AddError($"{option.Option.Name} is given more than once.");
            }
        }
    }

    private static WindowSize ParseWindow(ArgumentResult argument)
    {
        var text = argument.Tokens.Single().Value;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && ParseWhole(parts[0]) is { } width && ParseWhole(parts[1]) is { } height)
        {
            if (width >= MinWidth && height >= MinHeight)
            {
                return new WindowSize(width, height);
            }

            argument.AddError($"--window {text} is too small: the window is at least {MinWidth}x{MinHeight}.");
            return default;
        }

        argument.AddError($"--window takes a width and a height in pixels, like 1024x600, not '{text}'.");
        return default;
    }

    /// <summary>Shown as the option's default in the usage.</summary>
    private readonly record struct WindowSize(int Width, int Height)
    {
        public override string ToString() => $"{Width}x{Height}";
    }

    private static double? ParseSeconds(ArgumentResult argument)
    {
        var text = argument.Tokens.Single().Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0)
        {
            return seconds;
        }

        argument.AddError($"--quit-after takes a number of seconds above 0, not '{text}'.");
        return null;
    }

    private static string ParseDirectory(ArgumentResult argument)
    {
        var text = argument.Tokens.Single().Value;
        try
        {
            return Path.GetFullPath(text);
        }
        catch (ArgumentException)
        {
            argument.AddError($"--data-dir takes a folder, not '{text}'.");
            return "";
        }
    }

    private static int? ParseWhole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
}
