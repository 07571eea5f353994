/*
 * Measures the texts of network play in the boxes that hold them, for three games at two window
 * heights. One test takes the network pane through its states, the other plays a match to its end
 * and looks at both sidebars. After each step CheckShown gathers the texts on show and CheckText
 * measures them, adding a line to the test's list for every fault. Further texts are then measured
 * in the same elements without being brought about. The list is asserted empty only at the end, so
 * one run reports all its faults together.
 */
using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;
using CellStatus = Pastimes.Games.Battleships.Battleships.CellStatus;

namespace Pastimes.Tests.Net;

/// <summary>
/// Every text of network play where it shows, in the smallest window (640 by 360) and the usual
/// one (1280 by 720), measured with the window's own faces: it fits its box, on the lines it
/// wraps to, and its capitals stand 12 pixels high in the smallest window. Names are the widest
/// the app lets through, so every cut is tried.
/// </summary>
public sealed class NetworkTextFitTests
{
    private const int LeastCapitals = 12;

    /// <summary>Twenty of the widest letter: a name can be no longer, nor much wider.</summary>
    private static readonly string WideName = new('W', NetLimits.MaxNameLength);

    /// <summary>The sidebar's displays that network play writes to.</summary>
    private static readonly string[] NetworkDisplays = ["GameInfoDisplay", "TurnInfoDisplay", "How It Ended", "Score Caption"];

    /// <summary>
    /// The host's name and the joiner's are equally long, but the second starts with M, so that the
    /// two players don't share a name.
    /// </summary>
    private static readonly (string, string) WideNames = (WideName, "M" + new string('W', NetLimits.MaxNameLength - 1));

    public static TheoryData<string, int> Games() => new()
    {
        { "Noughts And Crosses", 360 }, { "Noughts And Crosses", 720 },
        { "Connect Four", 360 }, { "Connect Four", 720 },
        { "Battleships", 360 }, { "Battleships", 720 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Every_text_of_the_network_pane_fits(string screen, int windowHeight)
    {
        var network = new MemoryNetwork();
        var flood = new AdvertFlood(network);
        // The longest name stands beside an address with three digits in each part and five in the
        // port, which makes the found row as full as it can get. It is a game of this screen, or
        // the list would leave it out.
        flood.Fakes.Add(new FoundGame(WideName, screen, "255.255.255.255:47219"));
        // The app cuts its texts by the same widths that the check measures with, so a cut made by
        // the app and the verdict here agree.
        var ann = TestHost.OpenOnNetwork(screen, flood, WideName, textWidths: DrawnText.Widths, relay: new MemoryRelay());
        var faults = new List<string>();
        void Check(string state) => CheckShown(ann.Find("Network Pane"), windowHeight, state, faults);

        ann.Press("Play Over The Network");
        ann.Advance(1.1);
        Check("opened, with a game found");
        // The steps build on one another from here. Joining comes before a game is picked, while
        // the address is still empty; the pick then fills the address in for the join with a code.
        ann.Press("Join Address");
        Check("Join with no address");
        ann.Press("Found Game 1");
        Check("a game picked");
        ann.Press("Code Field");
        ann.Type("1234");
        ann.Press("Join Address");
        // No time has passed since the press, so this is the only point at which the connecting
        // text shows. Half a second later the call has failed, as nobody listens at the fake
        // address.
        Check("connecting");
        ann.Advance(0.5);
        Check("a game out of reach");
        ann.Press("Host");
        Check("hosting");
        ann.Press("Network Mode");
        Check("over the internet");
        // No relay has been typed yet, so hosting over the internet can only ask for one. The
        // relay field is filled in afterwards for the next state.
        ann.Press("Host");
        Check("hosting with no relay");
        ann.Press("Relay Field");
        ann.Type("tls://relay-one.example.org:4222,tls://relay-two.example.org:4222");
        ann.Press("Host");
        Check("hosting through a relay");
        ann.Press("Join Code Field");
        ann.Type("K7QX");
        ann.Press("Join Code");
        Check("a code cut short");

        // These texts are measured in the status element without being set there, so they need no
        // refusal, lost relay or wrong code to be played out.
        var status = ann.Find("NetworkStatusDisplay");
        foreach (var text in (string[])[NetworkPlay.RefusedText, NetworkPlay.NoNetworkText, NetworkPlay.UnreachableText, NetworkPlay.WaitingToJoinText, NetworkPlay.TypeTheCodeText, NetworkPlay.WrongCodeText, NetworkPlay.MatchOverText,
            NetworkPlay.NoRelayText, NetworkPlay.RelayDownText, NetworkPlay.NoSuchCodeText, NetworkPlay.TypeJoinCodeText])
        {
            CheckText(status, text, windowHeight, "the pane's status", faults);
        }

        CheckText(ann.Find("HostAddressDisplay"), "Address 255.255.255.255:47219", windowHeight, "the longest address", faults);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Every_text_of_the_sidebar_in_a_network_match_fits(string screen, int windowHeight)
    {
        var two = TwoPlayers.Meet(screen, host => host.Random.Afterwards = TestSeed.For(2601), names: WideNames, textWidths: DrawnText.Widths);
        var faults = new List<string>();
        // Both sidebars are checked after each step because they differ: one side reads that it
        // won or is being asked, the other that it lost or is waiting.
        void Check(string state)
        {
            foreach (var (side, who) in new[] { (two.Ann, "the host's sidebar, "), (two.Bea, "the joiner's sidebar, ") })
            {
                foreach (var display in NetworkDisplays)
                {
                    CheckShown(side.Find(display), windowHeight, who + state, faults);
                }
            }
        }

        Check("the match begun");
        AnnWins(two, screen);
        Check("a game won by the host");
        // Bea asks alone first, so that the request and the waiting text are both on show. Ann's
        // answer then starts a second game, the one in which the line is cut.
        two.Press(two.Bea, "Play Again");
        Check("the joiner asking to play again");
        two.Press(two.Ann, "Play Again");
        two.Network.Unplugged = true;
        two.Network.CutAll();
        two.Run(5);
        Check("the line lost");
        // The five seconds already run are part of the wait, so this goes well past its end and
        // the game is given up.
        two.Run(NetLimits.ReconnectWait + 5);
        Check("the game ended without a winner");

        var turn = two.Ann.Find("TurnInfoDisplay");
        var why = two.Ann.Find("How It Ended");
        string[] turns = [NetworkPlay.WaitingForFriendText, NetworkPlay.ConnectionLostText, MatchController.NoWinnerText, MatchController.YouWonText];
        // Battleships has a turn text of its own for the time in which a fleet is checked; the
        // other games never show it.
        foreach (var text in screen == "Battleships" ? [.. turns, BattleshipsGame.CheckingFleetText] : turns)
        {
            CheckText(turn, text, windowHeight, "the turn", faults);
        }

        // A match ends for one reason, so the others are measured as texts alone. Battleships adds
        // those about its hidden fleets.
        string[] reasons = [NetworkPlay.FriendLeftText, NetworkPlay.EndedWithoutWinnerText, NetworkPlay.BrokenConnectionText, NetworkPlay.IllegalMoveText, NetworkPlay.FriendRestartedText];
        string[] forfeits = [BattleshipsGame.AnswersDidNotMatchText, BattleshipsGame.NotAFleetText, BattleshipsGame.FleetChangedText, BattleshipsGame.FleetNeverShownText, BattleshipsGame.LeftWithFleetHiddenText];
        foreach (var text in screen == "Battleships" ? [.. reasons, .. forfeits] : reasons)
        {
            CheckText(why, text, windowHeight, "why the match ended", faults);
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>Ann, the host, wins the first game with the fewest moves the game allows.</summary>
    private static void AnnWins(TwoPlayers two, string screen)
    {
        switch (screen)
        {
            case "Noughts And Crosses":
                foreach (var (who, square) in new[] { (two.Ann, "Row 1 Cell 1"), (two.Bea, "Row 2 Cell 1"), (two.Ann, "Row 1 Cell 2"), (two.Bea, "Row 2 Cell 2"), (two.Ann, "Row 1 Cell 3") })
                {
                    two.Press(who, square);
                }

                break;
            case "Connect Four":
                // Ann's four coins stand upright in column 1 after seven moves, with three of
                // Bea's in column 2 between them.
                foreach (var (who, column) in new[] { (two.Ann, 1), (two.Bea, 2), (two.Ann, 1), (two.Bea, 2), (two.Ann, 1), (two.Bea, 2), (two.Ann, 1) })
                {
                    two.Press(who, "Drop " + column);
                }

                break;
            default:
                var bea = two.Bea.Controller<BattleshipsGame>();
                // Ann's targets come from Bea's own copy, where player 2's fleet is laid out. The
                // list is made before the first shot, since a hit changes the cell's status and
                // would shift the ones after it.
                var ships = Cells(bea.gameBoardCellsP2!, CellStatus.ShipNotHit);
                // Bea shoots only at cells that are empty on Ann's own board, so she never hits
                // and can't win first.
                var water = Cells(two.Ann.Controller<BattleshipsGame>().gameBoardCellsP1!, CellStatus.Empty);
                for (var i = 0; i < ships.Count; i++)
                {
                    two.Press(two.Ann, AttackCell(ships[i]));
                    // The last hit ends the game, so Bea has no shot after it.
                    if (i < ships.Count - 1)
                    {
                        two.Press(two.Bea, AttackCell(water[i]));
                    }
                }

                // The result is read half a second after the last shot, since the game may first
                // have the fleet to check.
                two.Run(0.5);
                break;
        }

        Assert.Equal(MatchController.YouWonText, two.Ann.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// Lists the cells of one status with x in the outer loop and y in the inner, both counted from
    /// 0.
    /// </summary>
    private static List<(int X, int Y)> Cells(CellStatus[,] board, CellStatus status) =>
        [.. from x in Enumerable.Range(0, board.GetLength(0)) from y in Enumerable.Range(0, board.GetLength(1)) where board[x, y] == status select (x, y)];

    /// <summary>
    /// X is the column and Y the row. The labels count from 1, so the cell (2, 0) is "Attack Row 1
    /// Column 3".
    /// </summary>
    private static string AttackCell((int X, int Y) cell) => "Attack Row " + (cell.Y + 1) + " Column " + (cell.X + 1);

    /// <summary>Every text shown under <paramref name="root"/> now, as it reads.</summary>
    private static void CheckShown(Element root, int windowHeight, string state, List<string> faults)
    {
        // Hidden and blank texts are left out, as nothing of them is drawn.
        foreach (var element in ElementTree.Texts(root).Where(static e => e.ShownInTree && e.Text!.Value.Trim().Length > 0))
        {
            CheckText(element, element.Text!.Value, windowHeight, state, faults);
        }
    }

    private static void CheckText(Element element, string text, int windowHeight, string state, List<string> faults)
    {
        // Measures the given text as this element would draw it, whether or not the element holds
        // it now.
        var drawn = DrawnText.Of(element, text, windowHeight);
        if (!drawn.Fits)
        {
            faults.Add($"{state}: '{element.Name}' can't hold \"{text}\" at {windowHeight} px high: drawn as {string.Join(" / ", drawn.Lines)}");
        }

        // The height of capitals is checked apart from the fit, so one text can add two faults. In
        // the larger window it is not checked.
        if (windowHeight <= 360 && drawn.Capitals < LeastCapitals)
        {
            faults.Add($"{state}: '{element.Name}' draws \"{text}\" with capitals {drawn.Capitals:0.0} px high");
        }
    }
}
