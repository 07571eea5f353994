using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Two real copies of the app side by side on one display, each with its own data folder, playing
/// each other over the loopback. One display has one pointer and one keyboard focus, so the test
/// drives them in turns, raising and focusing the one whose player moves.
/// </summary>
[Trait("Category", "Window")]
[Collection(NetworkCollection.Name)]
public sealed partial class NetworkWindowTests(VirtualDisplay display)
{
    private const int Width = 960;
    private const int Height = 540;

    [SkippableFact]
    public void NoughtsAndCrossesOverTheLoopbackToAWinAndPlayAgain() => NoughtsAndCrossesToAWin(relay: null);

    [SkippableFact]
    public void NoughtsAndCrossesThroughARelayToAWinAndPlayAgain()
    {
        using var nodes = RelayNodes.Start(1);
        NoughtsAndCrossesToAWin(nodes.Urls);
    }

    [SkippableFact]
    public void ConnectFourOverTheLoopbackToAWinAndPlayAgain() => ConnectFourToAWin(relay: null);

    [SkippableFact]
    public void ConnectFourThroughARelayToAWinAndPlayAgain()
    {
        using var nodes = RelayNodes.Start(1);
        ConnectFourToAWin(nodes.Urls);
    }

    [SkippableFact]
    public void ConnectFourThroughAClusterWhoseNodeUnderTheHostDiesMidMatchToAWin()
    {
        using var nodes = RelayNodes.Start(3);
        ConnectFourToAWin(nodes.Urls, nodes);
    }

    [SkippableFact]
    public void BattleshipsOverTheLoopbackToAWinAndPlayAgain() => BattleshipsToAWin(relay: null);

    [SkippableFact]
    public void BattleshipsThroughARelayToAWinAndPlayAgain()
    {
        using var nodes = RelayNodes.Start(1);
        BattleshipsToAWin(nodes.Urls);
    }

    private void NoughtsAndCrossesToAWin(string? relay)
    {
        var layout = Layout.Of("Noughts And Crosses");
        var (ann, bea) = Meet(display, "Noughts And Crosses", layout, relay: relay);
        using (ann)
        using (bea)
        {
            (AppWindow Who, string Square)[] moves =
                [(ann, "Row 1 Cell 1"), (bea, "Row 2 Cell 1"), (ann, "Row 1 Cell 2"), (bea, "Row 2 Cell 2"), (ann, "Row 1 Cell 3")];
            PlayInTurns(ann, bea, moves.Select(m => (m.Who, layout[m.Square])));
            ann.WaitForLog("Network game 1 won by P1");
            bea.WaitForLog("Network game 1 won by P1");
            PlayAgainAndFirstMove(ann, bea, layout, layout["Row 3 Cell 3"]);
        }
    }

    /// <summary>With <paramref name="cluster"/>, the node Ann is on is killed after the third move; the match goes on through another.</summary>
    private void ConnectFourToAWin(string? relay, RelayNodes? cluster = null)
    {
        var layout = Layout.Of("Connect Four");
        var (ann, bea) = Meet(display, "Connect Four", layout, relay: relay);
        using (ann)
        using (bea)
        {
            var columns = new[] { 1, 2, 1, 2, 1, 2, 1 };
            var moves = columns.Select((column, i) => (Who: i % 2 == 0 ? ann : bea, At: layout["Drop " + column])).ToList();
            PlayInTurns(ann, bea, moves.Take(3));
            if (cluster is not null)
            {
                var node = ann.WaitForLog(l => l.StartsWith("Relay reached: ", StringComparison.Ordinal), "the host's node")["Relay reached: ".Length..];
                cluster.Kill(node);
            }

            // Within the session's minute to come back, the moves after go through and none twice.
            PlayInTurns(ann, bea, moves.Skip(3), seconds: 45);
            ann.WaitForLog("Network game 1 won by P1");
            bea.WaitForLog("Network game 1 won by P1");
            PlayAgainAndFirstMove(ann, bea, layout, layout["Drop 4"]);
        }
    }

    private void BattleshipsToAWin(string? relay)
    {
        var layout = Layout.Of("Battleships");
        var (ann, bea) = Meet(display, "Battleships", layout, joinByList: relay is null, relay: relay);
        using (ann)
        using (bea)
        {
            // Each copy logs where it placed its own ships; only this test reads both logs.
            var beaShips = Fleet(bea, "P2");
            var annShips = Fleet(ann, "P1");
            var annWater = Enumerable.Range(0, 100).Select(i => (X: i % 10, Y: i / 10)).Where(c => !annShips.Contains(c)).ToList();
            var shots = new List<(AppWindow, Vector2)>();
            for (var i = 0; i < beaShips.Count; i++)
            {
                shots.Add((ann, AttackCell(layout, beaShips[i])));
                if (i < beaShips.Count - 1)
                {
                    shots.Add((bea, AttackCell(layout, annWater[i])));
                }
            }

            // A shot is seen through when the shooter has the answer.
            PlayInTurns(ann, bea, shots, "From friend: Answer", seenByShooter: true);
            ann.WaitForLog("Network game 1 won by P1");
            bea.WaitForLog("Network game 1 won by P1");
            Assert.DoesNotContain(ann.LogLines.Concat(bea.LogLines), l => l.Contains("FriendRevealed", StringComparison.Ordinal));

            Click(bea, layout["Play Again"]);
            ann.WaitForLog("From friend: PlayAgain");
            Click(ann, layout["Play Again"]);
            bea.WaitForLog("From friend: PlayAgain");
            var annFleet2 = Fleet(ann, "P1", game: 2);
            Click(bea, AttackCell(layout, annFleet2[0]));
            bea.WaitForLog("From friend: Answer", times: beaShips.Count);
        }
    }

    [SkippableFact]
    public void AMulticastDnsClientWeDidNotWriteSeesTheHostedGame()
    {
        PrivateNetwork.Require("The multicast DNS test");
        display.Require();
        const string Python = "/usr/bin/python3";
        var zeroconf = Processes.Run(Python, "-c \"import zeroconf\"").ExitCode == 0;
        MachineRequirement.Require(zeroconf ? null : "the python3-zeroconf package is not installed (apt-get install python3-zeroconf)", "The multicast DNS test");

        // A name in more than one script, and a right-to-left override that must not reach the advert.
        const string StoreName = "Zoë 李雷\u202E";
        var data = Directory.CreateTempSubdirectory("pastimes-window-").FullName;
        File.WriteAllText(Path.Combine(data, "store.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["playerName"] = StoreName }));
        var layout = Layout.Of("Noughts And Crosses");
        using var ann = AppWindow.Open(display, "Noughts And Crosses", Width, Height, dataDirectory: data);
        ann.WaitForLog("Screen loaded: Noughts And Crosses");
        var port = Host(ann, layout);

        // One line a service found: its name, then port and TXT entries, split by "|"; other copies may host too.
        var (_, found) = Processes.Run(Python, "-c \"" + BrowseScript + "\"");
        var ours = found.Split('\n').Select(l => l.Split('|')).FirstOrDefault(fields => fields.Contains("port=" + port));
        Assert.True(ours is not null, "No service on port " + port + " among:\n" + found);
        Assert.Contains("game=Noughts And Crosses", ours);
        var name = Pastimes.Net.PlayerNames.Clean(StoreName);
        Assert.Equal("Zoë 李雷", name);
        Assert.Contains("player=" + name, ours);
        Assert.Matches("^" + name + " - Noughts And Crosses [0-9]+\\._pastimes\\._tcp\\.local\\.$", ours[0]);

        // The code admits the friend: it is typed by the joiner, never told to the network.
        Assert.DoesNotContain(ours, field => field.StartsWith("code=", StringComparison.Ordinal));
    }

    /// <summary>Browses <c>_pastimes._tcp</c> for a few seconds with python-zeroconf and prints what it resolves.</summary>
    private const string BrowseScript =
        "import time, zeroconf as z\n" +
        "zc = z.Zeroconf()\n" +
        "found = []\n" +
        "class L:\n" +
        "    def add_service(self, zc, t, n): found.append(n)\n" +
        "    def update_service(self, zc, t, n): pass\n" +
        "    def remove_service(self, zc, t, n): pass\n" +
        "z.ServiceBrowser(zc, '_pastimes._tcp.local.', L())\n" +
        "end = time.time() + 4\n" +
        "while time.time() < end and len(found) < 8: time.sleep(0.2)\n" +
        "for n in found:\n" +
        "    i = zc.get_service_info('_pastimes._tcp.local.', n, 3000)\n" +
        "    if i: print(n, 'port=' + str(i.port), *[k.decode() + '=' + (v or b'').decode() for k, v in i.properties.items()], sep='|')\n" +
        "zc.close()\n";

    /// <summary>The code every host here is started with, so that its friend can type it.</summary>
    internal const string Code = "4821";

    /// <summary>The join code every host through a relay here is started with.</summary>
    internal const string JoinCode = "K7QX-M2PD";

    /// <summary>
    /// Ann hosts, Bea types Ann's address into the field (or picks Ann's game from the list) and joins;
    /// both windows side by side. Ann is the Linux package unless another launcher is given.
    /// </summary>
    internal static (AppWindow Ann, AppWindow Bea) Meet(VirtualDisplay display, string screen, Layout layout, string beaArguments = "", bool joinByList = false, AppLauncher? annLauncher = null, string? relay = null)
    {
        PrivateNetwork.Require("The network window tests");
        var throughRelay = relay is null ? "" : " --relay " + relay;
        var ann = AppWindow.Open(display, screen, Width, Height, "--code " + (relay is null ? Code : JoinCode) + throughRelay, launcher: annLauncher);
        ann.Activate(0, 0);
        var bea = AppWindow.Open(display, screen, Width, Height, beaArguments + throughRelay);
        bea.Activate(Width, 0);
        ann.WaitForLog("Screen loaded: " + screen);
        bea.WaitForLog("Screen loaded: " + screen);

        if (relay is not null)
        {
            // Over the internet: Ann hosts through the relay, Bea types the join code her screen shows.
            Click(ann, layout["Play Over The Network"]);
            Click(ann, layout["Network Mode"]);
            Click(ann, layout["Host"]);
            Click(bea, layout["Play Over The Network"]);
            Click(bea, layout["Network Mode"]);
            Click(bea, layout["Join Code Field"]);
            bea.Type(JoinCode);
            Click(bea, layout["Join Code"]);
        }
        else if (joinByList)
        {
            Host(ann, layout);
            Click(bea, layout["Play Over The Network"]);

            // Found by multicast DNS: the one game of this screen hosted on the machine.
            // Picking it fills the address and puts the focus on the code field.
            bea.WaitForLog("Games found: 1");
            Click(bea, FirstFoundGame(layout));
            bea.Type(Code);
            Click(bea, layout["Join Address"]);
        }
        else
        {
            var port = Host(ann, layout);
            Click(bea, layout["Play Over The Network"]);
            JoinByAddress(bea, layout, "127.0.0.1:" + port);
        }

        bea.WaitForLog(l => l.StartsWith("Network match with ", StringComparison.Ordinal), "the match began on the joiner");
        ann.WaitForLog(l => l.StartsWith("Network match with ", StringComparison.Ordinal), "the match began on the host");
        return (ann, bea);
    }

    /// <summary>Opens the network pane and hosts: the port it listens on.</summary>
    internal static int Host(AppWindow host, Layout layout)
    {
        Click(host, layout["Play Over The Network"]);
        Click(host, layout["Host"]);
        return HostedPort(host);
    }

    /// <summary>On an open network pane, types the address and the host's code, and presses Join.</summary>
    internal static void JoinByAddress(AppWindow joiner, Layout layout, string address)
    {
        Click(joiner, layout["Address Field"]);
        joiner.Type(address);
        TypeCode(joiner, layout);
        Click(joiner, layout["Join Address"]);
    }

    /// <summary>The first row of the found list, at the top of its view: the bare layout holds it hidden, unplaced.</summary>
    private static Vector2 FirstFoundGame(Layout layout) =>
        layout["Found Games"] + new Vector2(0, (layout.SizeOf("Found Games").Y - Pastimes.Match.NetworkPlay.FoundGameRowHeight) / 2);

    /// <summary>Types the host's code into its field.</summary>
    private static void TypeCode(AppWindow joiner, Layout layout)
    {
        Click(joiner, layout["Code Field"]);
        joiner.Type(Code);
    }

    /// <summary>Each move is made in its player's window and seen through before the next.</summary>
    internal static void PlayInTurns(AppWindow ann, AppWindow bea, IEnumerable<(AppWindow Who, Vector2 At)> moves, string seenLine = "From friend: Move", bool seenByShooter = false, double seconds = 15)
    {
        var seen = new Dictionary<AppWindow, int> { [ann] = ann.LogLines.Count(l => l == seenLine), [bea] = bea.LogLines.Count(l => l == seenLine) };
        foreach (var (who, at) in moves)
        {
            var other = who == ann ? bea : ann;
            var watcher = seenByShooter ? who : other;
            Click(who, at);
            watcher.WaitForLog(seenLine, times: ++seen[watcher], seconds: seconds);
        }
    }

    /// <summary>Bea presses Play again and Ann accepts with hers; Bea, player 2, makes the new game's first move.</summary>
    private static void PlayAgainAndFirstMove(AppWindow ann, AppWindow bea, Layout layout, Vector2 firstMove)
    {
        var movesBefore = ann.LogLines.Count(l => l == "From friend: Move");
        Click(bea, layout["Play Again"]);
        ann.WaitForLog("From friend: PlayAgain");
        Click(ann, layout["Play Again"]);
        bea.WaitForLog("From friend: PlayAgain");
        Click(bea, firstMove);
        ann.WaitForLog("From friend: Move", times: movesBefore + 1);
    }

    internal static void Click(AppWindow window, Vector2 at)
    {
        window.Activate();
        window.Click(at);
    }

    internal static int HostedPort(AppWindow host)
    {
        var line = host.WaitForLog(l => l.StartsWith("Hosting on port ", StringComparison.Ordinal), "hosting");
        return int.Parse(line["Hosting on port ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The ship cells a copy placed for its own player in its <paramref name="game"/>th game, from its log: 20 cells a fleet on the 10 by 10 board.</summary>
    private static List<(int X, int Y)> Fleet(AppWindow window, string player, int game = 1)
    {
        const int FleetCells = 20;
        var cells = new List<(int X, int Y)>();

        // The game may still be placing its fleet as the log is read.
        Tools.WaitUntil(
            () =>
            {
                cells.Clear();
                foreach (var line in window.LogLines)
                {
                    if (PlacedCell().Match(line) is { Success: true } placed && placed.Groups[3].Value == player)
                    {
                        cells.Add((int.Parse(placed.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(placed.Groups[2].Value, CultureInfo.InvariantCulture)));
                    }
                }

                return cells.Count >= game * FleetCells;
            },
            TimeSpan.FromSeconds(5));
        Assert.True(cells.Count >= game * FleetCells, $"{cells.Count} ship cells logged for {player}");
        return cells.GetRange((game - 1) * FleetCells, FleetCells);
    }

    /// <summary>A cell of the 10 by 10 attack map, found from the map's place and size in the layout.</summary>
    private static Vector2 AttackCell(Layout layout, (int X, int Y) cell)
    {
        var centre = layout["PlayerAttackMapViewPane"];
        var size = layout.SizeOf("PlayerAttackMapViewPane");
        return centre + new Vector2(((cell.X + 0.5f) * size.X / 10) - (size.X / 2), (size.Y / 2) - ((cell.Y + 0.5f) * size.Y / 10));
    }

    [GeneratedRegex(@"^In PlaceShipCell\. xPosition = (\d+) yPosition = (\d+) player = (P\d)$")]
    private static partial Regex PlacedCell();
}

[CollectionDefinition(Name)]
[TakesLong(seconds: 35)]
public sealed class NetworkCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Network play";
}
