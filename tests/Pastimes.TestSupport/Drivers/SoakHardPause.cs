using System.Globalization;
using Pastimes.Match;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// The soak's hard Battleships pause, on the soak's own runtime and parts once its random player
/// is done: one shot fired at the hard level, then frames passed as the desktop host passes them,
/// a frame of 1/60 s whenever the runtime asks for one at once, a rest up to its next due time
/// otherwise. It counts the frames asked for and those of them that changed nothing on screen
/// (the passes the host must pace, since no draw does it for them). A pause that doesn't end by
/// its length and a second, or asks for more frames than the display shows in that time, is a fault.
/// </summary>
public static class SoakHardPause
{
    private const double Frame = 1.0 / 60;

    public static HardPauseFrames Play(Runtime runtime)
    {
        runtime.LoadScreen(Games.Battleships.BattleshipsLayout.ScreenName);
        runtime.Frame(Frame);
        Press(runtime, "P1 vs CPU (Hard)");
        runtime.Frame(Frame);
        var game = runtime.FindController<MatchController>()!;
        Press(runtime, "Attack Row 1 Column 1");

        var (asked, undrawn, from) = (0, 0, runtime.GameTime);
        var limit = from + MatchController.CPUMoveDelay + 1;
        while ((game.cpuMoveInProgress || !game.humanPlayerMove) && runtime.GameTime < limit)
        {
            if (runtime.IdleFor() is { } wait and > 0)
            {
                runtime.Rest(Math.Min(wait, limit - runtime.GameTime));
                continue;
            }

            var before = runtime.Changes;
            runtime.Frame(Frame);
            asked++;
            undrawn += runtime.Changes == before ? 1 : 0;
        }

        var seconds = runtime.GameTime - from;
        var fault = game.cpuMoveInProgress ? $"the hard pause had not ended after {seconds:0.00} s"
            : asked > (seconds / Frame) + 2 ? $"{asked} frames asked for in {seconds:0.00} s, more than a 60 Hz display shows"
            : null;
        return new HardPauseFrames(asked, undrawn, seconds, fault);
    }

    public static void Report(HardPauseFrames pause, TextWriter output) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hard Battleships pause: {pause.FramesAsked} frames asked for in {pause.Seconds:0.00} s of game time, {pause.Undrawn} of them changing nothing on screen{(pause.Fault is { } fault ? "; fault: " + fault : "")}"));

    private static void Press(Runtime runtime, string name)
    {
        if (runtime.Find(name) is not { } element || !runtime.Press(element))
        {
            throw new InvalidOperationException($"'{name}' could not be pressed.");
        }
    }
}

/// <summary>What <see cref="SoakHardPause"/> counted; <see cref="Fault"/> is null when the pause kept to its frames.</summary>
public sealed record HardPauseFrames(int FramesAsked, int Undrawn, double Seconds, string? Fault);
