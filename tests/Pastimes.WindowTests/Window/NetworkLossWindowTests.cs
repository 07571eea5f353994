using System.Diagnostics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Two copies over the loopback, one of which goes: killed, or closed. These wait out the
/// network's own limits, so they run beside the other window tests on a display of their own.
/// </summary>
[Trait("Category", "Window")]
[Collection(NetworkLossCollection.Name)]
public sealed class NetworkLossWindowTests(VirtualDisplay display)
{
    [SkippableFact]
    public void KillingOneSideShowsConnectionLostWithinFiveSecondsAndTheOtherEndsCleanlyAfterTheWait()
    {
        var layout = Layout.Of("Connect Four");
        var (ann, bea) = NetworkWindowTests.Meet(display, "Connect Four", layout);
        using (ann)
        using (bea)
        {
            NetworkWindowTests.PlayInTurns(ann, bea, [(ann, layout["Drop 4"])]);
            bea.Process.Kill();
            var killed = Stopwatch.StartNew();
            ann.WaitForLog("Connection lost", seconds: 6);
            Assert.True(killed.Elapsed < TimeSpan.FromSeconds(5), $"Connection lost showed {killed.Elapsed.TotalSeconds:0.0} s after the kill");

            ann.WaitForLog(l => l.StartsWith("In WhilePlaying. TimedOut", StringComparison.Ordinal), "the match ended after the wait", seconds: Pastimes.Net.NetLimits.ReconnectWait + 10);
            Assert.True(killed.Elapsed > TimeSpan.FromSeconds(Pastimes.Net.NetLimits.ReconnectWait - 1));

            // The survivor goes on: End match takes it back to the start pane, where a mode still starts a game.
            NetworkWindowTests.Click(ann, layout["Quit"]);
            NetworkWindowTests.Click(ann, layout["P1 vs P2"]);
            ann.WaitForLog("In CheckForCPUTurn", times: 2);
            Assert.False(ann.Process.HasExited);
        }
    }

    [SkippableFact]
    public void AnAppThatClosesTellsItsFriendWhoSeesThatTheyLeft()
    {
        // The window's loop ends the same way for a closed window as for --quit-after running out.
        var layout = Layout.Of("Noughts And Crosses");
        var (ann, bea) = NetworkWindowTests.Meet(display, "Noughts And Crosses", layout, beaArguments: "--quit-after 25");
        using (ann)
        using (bea)
        {
            NetworkWindowTests.PlayInTurns(ann, bea, [(ann, layout["Row 2 Cell 2"])]);
            Assert.Equal(0, bea.WaitForExit(40));
            ann.WaitForLog("In WhilePlaying. FriendLeft ", seconds: 5);
            Assert.DoesNotContain("Connection lost", ann.LogLines);
        }
    }

    [SkippableFact]
    public void AnAppToldToLeaveBySigtermSaysGoodbyeToItsFriendAsACloseDoes()
    {
        var layout = Layout.Of("Noughts And Crosses");
        var (ann, bea) = NetworkWindowTests.Meet(display, "Noughts And Crosses", layout);
        using (ann)
        using (bea)
        {
            NetworkWindowTests.PlayInTurns(ann, bea, [(ann, layout["Row 2 Cell 2"])]);
            Processes.Run("kill", "-TERM " + bea.Process.Id);
            Assert.Equal(0, bea.WaitForExit(10));
            ann.WaitForLog("In WhilePlaying. FriendLeft ", seconds: 5);
            Assert.DoesNotContain("Connection lost", ann.LogLines);
        }
    }
}

[CollectionDefinition(Name)]
[TakesLong(seconds: 110)]
public sealed class NetworkLossCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Network losses";
}
