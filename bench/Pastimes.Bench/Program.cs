/*
 * Maps the command line to one benchmark and returns that benchmark's result as the process exit
 * code. The list patterns match on the whole argument array, so a name with a stray extra argument
 * falls through to the usage text unless its pattern takes a trailing slice. Those slices go on
 * unparsed to the benchmark, except for soak and hangman-kills, whose options the local functions
 * below read first. Anything they cannot read ends in the same usage text and exit code 2, before
 * a benchmark has started.
 */
using Pastimes.Bench;
using Pastimes.Bench.Battleships;
using Pastimes.Tests.Support;

// Each benchmark is picked by name: dotnet run -c Release --project bench/Pastimes.Bench -- NAME
return args switch
{
    ["frame"] => FrameBench.Run(),
    ["startup"] => StartupBench.Run(),
    ["startup", "--wine"] => WineStartupBench.Run(),
    ["idle"] => Idle.Run(),
    ["soak", .. var options] => SoakCommand(options),
    ["hangman-kills", .. var options] => KillsCommand(options),
    ["memory"] => MemoryBench.Run(),
    ["latency", .. var options] => LatencyBench.Run(options),
    [PlainWindow.Command, .. var mode] => PlainWindow.Run(mode),
    ["battleships", .. var options] => BattleshipsBench.Run(options),
    ["relay", .. var options] => RelayBench.Run(options),
    _ => Usage(),
};

// Goes to standard error, so redirected benchmark output stays free of it, and returns 2 for the
// callers to hand straight on as the exit code.
static int Usage()
{
    Console.Error.WriteLine("usage: Pastimes.Bench frame | startup | idle | memory | latency [--pulse-latency-msec MS | --sweep] | startup --wine | battleships | relay [N ...] | soak [--real] [--steps N] [--seed S] | hangman-kills [--kills N] [--seed S]");
    Console.Error.WriteLine("  frame     CPU time and managed allocations per frame, ours against plain raylib; coins falling, measured from outside against C and C#");
    Console.Error.WriteLine("  startup   process start to first frame on screen, the app (its splash, and a named screen) against plain raylib in C and in C#");
    Console.Error.WriteLine("  startup --wine  the Windows package under Wine against the plain C# program built the same way (precompiled, trimmed)");
    Console.Error.WriteLine("  idle      the app's CPU while it waits: at the start menu, for a move, in Settings, through the computer's pause");
    Console.Error.WriteLine("  memory    RSS, PSS and USS at the start menu and after a walk through 200 window sizes, against plain raylib in C and in C#");
    Console.Error.WriteLine("  latency   click to the start of its sound, recorded from a null sink, against plain raylib in C and in C#; the app's CPU at rest with music");
    Console.Error.WriteLine("  battleships  shots to sink a fleet: the easy and hard levels against the usual strategies");
    Console.Error.WriteLine("  relay     N matches (10, 100 and 1,000 unless told) through a real three-node relay on loopback, beside direct TCP");
    Console.Error.WriteLine("  soak      a seeded random player on every screen, headless: exceptions, element counts, heap growth");
    Console.Error.WriteLine("            --real: with the desktop's own store, log, phrase files and asset checks, the sound device failing on a schedule");
    Console.Error.WriteLine("  hangman-kills  the real app killed in the middle of its saves (100 times unless told), each next start checked");
    return 2;
}

static int SoakCommand(string[] options)
{
    long steps = 1_000_000;
    var seed = 1;
    // The flag counts only as the first option: it is cut off here so that the rest can be read as
    // name and value pairs.
    var real = options.FirstOrDefault() == Soak.RealOption;
    if (real)
    {
        options = options[1..];
    }

    // Stops before a name without a value. In "--steps 10 --seed" the loop reads one pair, and the
    // odd length of 3 then leads to the usage text at the end.
    for (var i = 0; i + 1 < options.Length; i += 2)
    {
        // NumberStyles.None takes digits alone, so a sign, a space or a value too large for a long
        // fails to parse, and the guards below send it to the default case.
        var parsed = long.TryParse(options[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value);
        switch (options[i])
        {
            case "--steps" when parsed && value > 0:
                steps = value;
                break;
            case "--seed" when parsed && value <= int.MaxValue:
                seed = (int)value;
                break;
            default:
                return Usage();
        }
    }

    return options.Length % 2 == 0 ? Soak.Report(steps, seed, Console.Out, real) : Usage();
}

// Reads pairs as SoakCommand does. Parsing straight to int bounds the seed from 0 to int.MaxValue,
// so it needs no range check; zero kills are refused.
static int KillsCommand(string[] options)
{
    var kills = 100;
    var seed = 1;
    for (var i = 0; i + 1 < options.Length; i += 2)
    {
        var parsed = int.TryParse(options[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value);
        switch (options[i])
        {
            case "--kills" when parsed && value > 0:
                kills = value;
                break;
            case "--seed" when parsed:
                seed = value;
                break;
            default:
                return Usage();
        }
    }

    return options.Length % 2 == 0 ? HangmanKillsCommand.Run(kills, seed, Console.Out) : Usage();
}
