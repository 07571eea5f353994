/*
 * Runs the same checks over Noughts and Crosses, Connect Four and Battleships: the caption over
 * the score, a fallback for unknown modes, the gap between two buttons, and the How to play text.
 * Captions feeds two theories, one comparing the exact caption and one its pattern. Tests that
 * start a match set the random source to a fixed seed first, so that whatever the start draws is
 * the same on every run.
 */
using Pastimes.Match;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>What the three board games show the same way around their boards.</summary>
public sealed class MatchChromeTests
{
    /// <summary>
    /// One row for each screen and mode, with the exact caption expected. Both online and
    /// two-player modes use the plain names; only the CPU modes say who is who.
    /// </summary>
    public static TheoryData<string, string, string> Captions()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var screen in new[] { "Noughts And Crosses", "Connect Four" })
        {
            cases.Add(screen, "P1 vs CPU (Easy)", "Player 1 (you) · Player 2 (CPU)");
            cases.Add(screen, "P1 vs CPU (Hard)", "Player 1 (you) · Player 2 (CPU)");
            cases.Add(screen, "P1 vs P2", "Player 1   ·   Player 2");
            cases.Add(screen, "P1 vs P2 (Online)", "Player 1   ·   Player 2");
        }

        // Its sidebar is narrow: a side a line, with no dot left at the end of the first.
        cases.Add("Battleships", "P1 vs CPU (Easy)", "Player 1 (you)\nPlayer 2 (CPU)");
        cases.Add("Battleships", "P1 vs CPU (Hard)", "Player 1 (you)\nPlayer 2 (CPU)");
        cases.Add("Battleships", "P1 vs P2", "Player 1\nPlayer 2");
        cases.Add("Battleships", "P1 vs P2 (Online)", "Player 1\nPlayer 2");

        return cases;
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void The_score_caption_names_the_two_sides_of_the_mode(string screen, string mode, string caption)
    {
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);

        game.Press(mode);
        game.Frame();

        Assert.Equal(caption, game.TextOf("Score Caption"));
    }

    [Theory]
    [InlineData("Noughts And Crosses")]
    [InlineData("Connect Four")]
    [InlineData("Battleships")]
    public void A_mode_the_game_does_not_know_is_played_by_two_people(string screen)
    {
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);

        // Called on the controller directly, since a mode with this name has no button to press.
        game.Controller<MatchController>().StartGame("P1 vs Nobody");
        game.Frame();

        Assert.Equal(MatchController.GameMode.P1vsP2, game.Controller<MatchController>().gameMode);
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
        // Battleships alone expects the two-line caption, as in the cases above.
        Assert.Equal(screen == "Battleships" ? MatchLayout.PlayersCaptionOnTwoLines : MatchLayout.PlayersCaption, game.TextOf("Score Caption"));
    }

    /// <summary>Play again and End match stand apart by more than their two focus rings, so they never read as one.</summary>
    [Theory]
    [InlineData("Noughts And Crosses")]
    [InlineData("Connect Four")]
    [InlineData("Battleships")]
    public void Play_again_and_End_match_stand_apart(string screen)
    {
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);
        game.Press("P1 vs P2");

        var (again, quit) = (game.Find("Play Again"), game.Find("Quit"));
        // The distance between centres less half of both widths. Centres 200 apart with widths of
        // 120 and 100 leave 200 - 110 = 90; a negative result means that the two overlap along
        // this axis.
        var gapAcross = MathF.Abs(again.WorldCentre.X - quit.WorldCentre.X) - ((again.Size.X + quit.Size.X) / 2);
        var gapUp = MathF.Abs(again.WorldCentre.Y - quit.WorldCentre.Y) - ((again.Size.Y + quit.Size.Y) / 2);

        // The larger gap counts, because buttons one above the other overlap across and are parted
        // only upwards. Twice the ring's width leaves room for a ring on each.
        Assert.True(MathF.Max(gapAcross, gapUp) >= 2 * Pastimes.Platform.Theme.FocusRingWidth, $"{gapAcross} across, {gapUp} up");
    }

    /// <summary>The result names the players "Player 1" and "Player 2"; the caption over the score names them the same way in every mode.</summary>
    [Theory]
    [MemberData(nameof(Captions))]
    public void The_caption_names_the_players_as_the_result_does(string screen, string mode, string caption)
    {
        // These two check the expected captions themselves, before the screen is opened.
        Assert.Contains("Player 1", caption, StringComparison.Ordinal);
        Assert.Contains("Player 2", caption, StringComparison.Ordinal);
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);

        game.Press(mode);
        game.Frame();

        // The comparison relies on the order of GameMode: modes up to P1vsCPUHard are played
        // against the computer, so one added among them would be held to the CPU pattern. Either
        // pattern takes a line break or a dot between the names, for the narrow sidebar and the
        // wide caption.
        Assert.Matches(MatchController.GameModeOf(mode) <= MatchController.GameMode.P1vsCPUHard ? "Player 1 \\(you\\)(\n| · )Player 2 \\(CPU\\)" : "^Player 1( +· +|\n)Player 2$", game.TextOf("Score Caption"));
    }

    /// <summary>
    /// The start of the line that gives each game's keys; it is put in capitals before comparing,
    /// as the box shows its text that way.
    /// </summary>
    public static TheoryData<string, string> Rules() => new()
    {
        { "Noughts And Crosses", "Keys: 1 to 9" },
        { "Connect Four", "Keys: 1 to 7" },
        { "Battleships", "Keys: arrows aim, Enter fires" },
    };

    /// <summary>How to play gives each mode a line of its own that says what it is, and the keys to play with.</summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void How_to_play_says_what_each_mode_is_and_which_keys_play(string screen, string keys)
    {
        var game = TestHost.Open(screen);

        game.Press("How To Play");

        var lines = game.TextOf("Message Text").Split('\n');
        foreach (var mode in MatchLayout.Modes)
        {
            // Exactly one line may start with the mode's name. The colon matters: without it "P1
            // VS P2" would also match the line for "P1 VS P2 (ONLINE)".
            var line = Assert.Single(lines, l => l.StartsWith(mode.ToUpperInvariant() + ":", StringComparison.Ordinal));
            // For "P1 vs P2", 8 characters long, the line must have more than 20, so a name and
            // colon with next to nothing after them fails.
            Assert.True(line.Length > mode.Length + 12, $"\"{line}\" says too little about {mode}");
        }

        Assert.Contains(lines, l => l.StartsWith(keys.ToUpperInvariant(), StringComparison.Ordinal));
        // The online line must also carry one of these two phrases, so rewording the rules means
        // changing them here too.
        Assert.Contains(lines, l => l.StartsWith("P1 VS P2 (ONLINE):", StringComparison.Ordinal) && (l.Contains("NO NETWORK", StringComparison.Ordinal) || l.Contains("AT ONCE", StringComparison.Ordinal)));
    }
}
