/*
 * Runs a series of kills against the built Pastimes.dll on an X display and turns the outcome into
 * console lines and an exit code. Button positions are worked out first in a headless runtime,
 * then handed to HangmanKills with the display's name and a temporary data directory. Each kill is
 * printed through a callback, and faults and totals follow once the run returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>The bench's command for <see cref="HangmanKills"/>: every kill and where it landed, then a last line with the counts.</summary>
internal static class HangmanKillsCommand
{
    /// <summary>
    /// Returns 1 when no display opens or when the result holds a fault, otherwise 0; where the
    /// kills landed doesn't affect it.
    /// </summary>
    public static int Run(int kills, int seed, TextWriter output)
    {
        using var display = Outside.Display.Open();
        if (display is null)
        {
            return 1;
        }

        var appDll = Path.Combine(AppContext.BaseDirectory, "Pastimes.dll");
        var data = Directory.CreateTempSubdirectory("pastimes-bench-kills-");
        try
        {
            var clock = Stopwatch.StartNew();
            // Buttons() is evaluated after the clock starts, so the reported seconds include
            // laying out the screen.
            var result = new HangmanKills(display.Name, appDll, Buttons()).Run(
                kills,
                seed,
                data.FullName,
                kill => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill {kill.Number,3}: save {kill.Save}, +{kill.DelayMilliseconds:0.000} ms, {kill.Landing}{(kill.Fault is null ? "" : ": " + kill.Fault)}")));
            foreach (var fault in result.Faults)
            {
                output.WriteLine("fault: " + fault);
            }

            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"hangman-kills: {kills} kills in {clock.Elapsed.TotalSeconds:0} s, seed {seed}: {result.Landed(KillLanding.BeforeTheWrite)} before the write, {result.Landed(KillLanding.DuringTheWrite)} during it, {result.Landed(KillLanding.AfterTheRename)} after the rename; {result.Faults.Count()} faults"));
            return result.Faults.Any() ? 1 : 0;
        }
        finally
        {
            // Runs even when a kill run throws, and before the display is disposed.
            data.Delete(recursive: true);
        }
    }

    /// <summary>Where the player's buttons sit once the Hangman screen has opened, from the real layout in a headless runtime.</summary>
    private static Dictionary<string, Vector2> Buttons()
    {
        StartUpValues.Reset();
        var runtime = new Runtime(QuietServices.Make(), Screens.Catalog());
        runtime.LoadScreen("Hangman");
        // 180 frames of 1/60 s advance the screen by 3 simulated seconds, so positions are read
        // after its opening movement.
        for (var frame = 0; frame < 180; frame++)
        {
            runtime.Frame(1.0 / 60);
        }

        // A missing button throws here, before any kill is made.
        return HangmanKills.ButtonNames.ToDictionary(name => name, name => runtime.Find(name)?.WorldCentre ?? throw new InvalidOperationException("No element " + name));
    }
}
