/*
 * Checks the match controller's computer turn by running the same cases over three games.
 * ComputerGame holds what differs between them as delegates, and each test gets a started game and
 * its rules from Start, makes the player's move or hands the computer the opening one, and
 * advances the clock. Two counts show whether the computer acted: its marks on the board and the
 * random draws made. Draws are queued just before the step that uses them, and BeforeEachGame has
 * to run before any press that begins another game.
 */
using Pastimes.Match;
using Pastimes.Tests.Battleships;
using Pastimes.Tests.ConnectFour;
using Pastimes.Tests.NoughtsAndCrosses;
using Pastimes.Tests.Support;
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Match;

/// <summary>
/// The computer's two seconds of thinking, and what becomes of a move still to come when the
/// player quits or plays again: the match controller's, so each case runs over all three games.
/// </summary>
public sealed class ComputerPauseTests
{
    private const string Thinking = "CPU is thinking...";
    private const string Easy = "P1 vs CPU (Easy)";

    public static TheoryData<string> Games => new(ComputerGame.All.Keys);

    /// <summary>
    /// Pairs each of the three games with three waits, nine cases in all. With 0 frames the button
    /// is pressed before any further time passes after the player's move.
    /// </summary>
    public static TheoryData<string, int> GamesAndFrames()
    {
        var data = new TheoryData<string, int>();
        foreach (var game in ComputerGame.All.Keys)
        {
            foreach (var frames in new[] { 0, 1, 60 })
            {
                data.Add(game, frames);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_computer_thinks_for_two_seconds_then_moves(string name)
    {
        var (game, rules) = ComputerGame.Start(name);
        // Counted before the player moves, so the later comparison shows that neither that move
        // nor the first 1.9 seconds of thinking drew a number.
        var draws = game.Random.Calls.Count;

        // The move's own frame hands the turn over and shows the computer thinking.
        rules.PlayerMoves(game);
        Assert.Equal(Thinking, game.TextOf("TurnInfoDisplay"));
        game.Advance(seconds: 1.9);
        Assert.Equal(Thinking, game.TextOf("TurnInfoDisplay"));
        Assert.Equal(0, rules.ComputerMoves(game));
        Assert.Equal(draws, game.Random.Calls.Count);

        rules.ScriptComputerMove(game);
        // Together with the 1.9 seconds before, this comes to 2.05, so the move is pinned between
        // those two times.
        game.Advance(seconds: 0.15);

        Assert.Equal(1, rules.ComputerMoves(game));
        Assert.Equal(rules.PlayerOnesTurn, game.TextOf("TurnInfoDisplay"));
        AssertAtRest(game);
    }

    [Theory]
    [MemberData(nameof(GamesAndFrames))]
    public void Quit_drops_a_computer_move_still_to_come(string name, int framesBeforeQuit)
    {
        var (game, rules) = ComputerGame.Start(name);
        rules.PlayerMoves(game);
        game.Advance(framesBeforeQuit * TestHost.FrameSeconds);
        var draws = game.Random.Calls.Count;

        game.Press("Quit");
        AssertAtRest(game);
        // Three seconds outlast the two of thinking, so a move that had survived Quit would show
        // up as a mark or a draw.
        game.Advance(seconds: 3);

        Assert.Equal(0, rules.ComputerMoves(game));
        Assert.Equal(draws, game.Random.Calls.Count);
        Assert.True(game.IsShown("StartPane"));

        // Battleships scripts both fleets here, which must happen before the press that starts the
        // game; for the other two games this does nothing.
        rules.BeforeEachGame(game);
        game.Press(Easy);
        Assert.Equal(0, rules.ComputerMoves(game));
        Assert.Equal(rules.PlayerOnesTurn, game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
    }

    [Theory]
    [MemberData(nameof(GamesAndFrames))]
    public void Play_again_drops_a_computer_move_still_to_come(string name, int framesBeforePlayAgain)
    {
        var (game, rules) = ComputerGame.Start(name);
        rules.PlayerMoves(game);
        game.Advance(framesBeforePlayAgain * TestHost.FrameSeconds);

        rules.BeforeEachGame(game);
        game.Press("Play Again");
        AssertAtRest(game);
        // Taken after Play Again, not before, so that draws made in setting up the new game don't
        // count against the computer.
        var draws = game.Random.Calls.Count;
        game.Advance(seconds: 3);

        Assert.Equal(0, rules.ComputerMoves(game));
        Assert.Equal(draws, game.Random.Calls.Count);
        Assert.Equal(rules.PlayerOnesTurn, game.TextOf("TurnInfoDisplay"));

        // The new game must still be able to run a computer turn. Exactly one move after 2.1
        // seconds shows that the dropped one neither blocks it nor adds to it.
        rules.PlayerMoves(game);
        rules.ScriptComputerMove(game);
        game.Advance(seconds: 2.1);
        Assert.Equal(1, rules.ComputerMoves(game));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Play_again_while_the_computer_thinks_over_its_first_move_restarts_its_two_seconds(string name)
    {
        var (game, rules) = ComputerGame.Start(name);
        // Gives the computer the opening move of the game that Play Again begins, so it is
        // thinking before the player has done anything.
        game.Controller<MatchController>().playerAtStartOfGame = Player.P2;
        rules.BeforeEachGame(game);
        game.Press("Play Again");
        Assert.Equal(Thinking, game.TextOf("TurnInfoDisplay"));
        game.Advance(seconds: 1);

        rules.BeforeEachGame(game);
        game.Press("Play Again");

        var controller = game.Controller<MatchController>();
        Assert.Equal(Thinking, game.TextOf("TurnInfoDisplay"));
        Assert.False(controller.humanPlayerMove);
        Assert.True(controller.cpuMoveInProgress);

        // The dropped move would have come one second in; the new one takes its full two.
        game.Advance(seconds: 1.5);
        // By now 2.5 seconds have passed since the first Play Again but only 1.5 since the second,
        // so a move here would belong to the dropped game.
        Assert.Equal(0, rules.ComputerMoves(game));

        rules.ScriptComputerMove(game);
        game.Advance(seconds: 0.6);
        Assert.Equal(1, rules.ComputerMoves(game));
        Assert.Equal(rules.PlayerOnesTurn, game.TextOf("TurnInfoDisplay"));
        // A further three seconds with the count still at one rule out a second, late move.
        game.Advance(seconds: 3);
        Assert.Equal(1, rules.ComputerMoves(game));
        AssertAtRest(game);
    }

    /// <summary>
    /// At rest means that the player may move and no computer move is pending. Both flags are
    /// checked, as either could be left behind when a move is dropped.
    /// </summary>
    private static void AssertAtRest(TestHost game)
    {
        var controller = game.Controller<MatchController>();
        Assert.True(controller.humanPlayerMove);
        Assert.False(controller.cpuMoveInProgress);
    }

    /// <summary>What the cases need to know of one game: a move that hands the turn over, the draws of one easy computer move, and how many the computer has made.</summary>
    private sealed record ComputerGame(
        Func<TestHost> Begin,
        string PlayerOnesTurn,
        Action<TestHost> BeforeEachGame,
        Action<TestHost> PlayerMoves,
        Action<TestHost> ScriptComputerMove,
        Func<TestHost, int> ComputerMoves)
    {
        /// <summary>
        /// The keys are the names the theories pass in. One easy computer move takes a single draw
        /// in Noughts and Crosses and Connect Four but two in Battleships, and it is counted by the
        /// computer's own marks, or in Battleships by the shots on player 1's board.
        /// </summary>
        public static readonly Dictionary<string, ComputerGame> All = new()
        {
            ["Noughts and Crosses"] = new(
                static () => Opened("Noughts And Crosses"),
                "Player 1 place your X",
                static _ => { },
                static game => game.PressSquares(1),
                static game => game.Random.Enqueue(5),
                static game => game.Marks().Count(static c => c == 'O')),
            ["Connect Four"] = new(
                static () => Opened(ConnectFour.Board.Screen),
                "Player 1's turn",
                static _ => { },
                static game => game.Drop(4),
                static game => game.Random.Enqueue(2),
                static game => game.Coins().Count(static c => c == 'Y')),
            ["Battleships"] = new(
                static () => Fleet.Start(Easy),
                "Player 1's turn",
                static game => game.Script(Fleet.SmallP1, Fleet.SmallP2),
                static game => game.Attack(4, 4),
                static game => game.Random.Enqueue(4, 4),
                static game => game.Board(Player.P1).Count(static c => c is 'X' or 'o')),
        };

        /// <summary>The game's screen with an easy game against the computer begun, the player to move.</summary>
        public static (TestHost Game, ComputerGame Rules) Start(string name) => (All[name].Begin(), All[name]);

        /// <summary>
        /// Opens the screen and begins the easy game with its button; Battleships goes through
        /// Fleet.Start instead.
        /// </summary>
        private static TestHost Opened(string screen)
        {
            var game = TestHost.Open(screen);
            game.Press(Easy);
            return game;
        }
    }
}
