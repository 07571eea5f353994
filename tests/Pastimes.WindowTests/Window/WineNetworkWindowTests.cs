using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Network play across systems: the Windows package hosts under Wine, the Linux package joins it by
/// its typed address, and the two play to a win that both of them log. It takes its turn with the
/// other Wine tests that press keys: Wine has one foreground window for all its displays, and a
/// window raised here would take the keys sent to one of theirs.
/// </summary>
[Collection(WineCollection.Name)]
[Trait("Category", "Window")]
[Trait("Category", "Wine")]
public sealed class WineNetworkWindowTests(VirtualDisplay display, Wine wine)
{
    [SkippableFact]
    public void The_Windows_package_hosts_and_the_Linux_one_joins_by_address_and_they_play_to_a_win()
    {
        PrivateNetwork.Require("The Wine network test");
        var layout = Layout.Of("Noughts And Crosses");
        var (ann, bea) = NetworkWindowTests.Meet(display, "Noughts And Crosses", layout, annLauncher: wine.Launcher(display));
        using (ann)
        using (bea)
        {
            (AppWindow Who, string Square)[] moves =
                [(ann, "Row 1 Cell 1"), (bea, "Row 2 Cell 1"), (ann, "Row 1 Cell 2"), (bea, "Row 2 Cell 2"), (ann, "Row 1 Cell 3")];
            NetworkWindowTests.PlayInTurns(ann, bea, moves.Select(m => (m.Who, layout[m.Square])));
            ann.WaitForLog("Network game 1 won by P1");
            bea.WaitForLog("Network game 1 won by P1");
        }
    }
}
