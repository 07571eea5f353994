/*
 * Tests that a player who commits to a battleships fleet up front cannot lie about it later.
 * FleetCommitment.Hash seals salt, board size and ships before play, and FleetCommitment.Check
 * then judges the reveal against that hash, the ship lengths and the answers given to shots. The
 * theory builds these inputs from a case name, and the fact after it compares hashes that differ
 * in a single input.
 */
using Pastimes.Net;
using Pastimes.Tests.Support;
using Ship = (byte X, byte Y, bool Down);

namespace Pastimes.Tests.Net;

public sealed class CommitmentTests
{
    /// <summary>The 6x6 fleet: a cruiser, a destroyer and a submarine, in the order they are placed.</summary>
    private static readonly int[] Lengths = [3, 3, 2];

    /// <summary>(0,0) (1,0) (2,0) along the top row; (5,0) (5,1) (5,2) down the last column; (2,3) (3,3).</summary>
    private static readonly Ship[] Fleet = [(0, 0, false), (5, 0, true), (2, 3, false)];

    /// <summary>
    /// The bytes 1 to 16 in rising order: reversed, they make a different salt of the same length,
    /// which one of the cases relies on.
    /// </summary>
    private static readonly byte[] Salt = [.. Enumerable.Range(1, 16).Select(i => (byte)i)];

    /// <summary>
    /// Each name is matched by text in the switches of the theory, where an unlisted name falls
    /// through to the honest value. A misspelt name would therefore run as an honest case.
    /// </summary>
    public static TheoryData<string, RevealFault> Cases => new()
    {
        { "honest", RevealFault.None },
        { "ships that touch", RevealFault.None },
        { "the furthest fronts the game draws", RevealFault.None },
        { "a hit answered as a miss", RevealFault.FalseAnswer },
        { "a miss answered as a hit", RevealFault.FalseAnswer },
        { "another fleet revealed", RevealFault.NotTheFleetCommittedTo },
        { "another salt revealed", RevealFault.NotTheFleetCommittedTo },
        { "the same ships in another order", RevealFault.NotTheFleetCommittedTo },
        { "eight single cells", RevealFault.NotAFleet },
        { "a ship short", RevealFault.NotAFleet },
        { "ships that overlap", RevealFault.NotAFleet },
        { "a ship off the board", RevealFault.NotAFleet },
        { "a ship in the last two columns", RevealFault.NotAFleet },
        { "a ship in the last two rows", RevealFault.NotAFleet },
    };

    /// <summary>
    /// A front plus its ship's length may reach at most 4 on this board: (1,5) along a row with
    /// length 3 passes, while (2,4) with length 3 makes 5 and is no fleet. The eight single cells
    /// leave (0,0) empty although it is answered as a hit, so the expected NotAFleet also pins that
    /// the fleet is judged before the answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_reveal_check_catches_every_fleet_and_answer_the_game_could_not_have_given(string liar, RevealFault expected)
    {
        // What was committed to; a liar may commit to a fleet no game places and reveal it faithfully.
        Ship[] committed = liar switch
        {
            "ships that touch" => [(0, 0, false), (0, 1, false), (0, 2, true)],
            "the furthest fronts the game draws" => [(1, 5, false), (5, 1, true), (2, 0, false)],
            "eight single cells" => [.. Enumerable.Range(0, 8).Select(i => ((byte)i, (byte)5, false))],
            "a ship short" => Fleet[..2],
            "ships that overlap" => [(0, 0, false), (0, 0, false), (0, 0, false)],
            "a ship off the board" => [.. Fleet[..2], (0, 6, false)],
            "a ship in the last two columns" => [(2, 4, false), .. Fleet[1..]],
            "a ship in the last two rows" => [Fleet[0], (5, 2, true), Fleet[2]],
            _ => Fleet,
        };
        var hash = FleetCommitment.Hash(Salt, 6, committed);
        (byte, byte, bool)[] answers = liar switch
        {
            "a hit answered as a miss" => [(0, 0, true), (5, 1, false)],
            "a miss answered as a hit" => [(4, 4, true)],
            "the furthest fronts the game draws" => [(1, 5, true), (0, 0, false)],
            _ => [(0, 0, true), (4, 4, false)],
        };
        // The altered reveals are legal fleets that agree with the answers, so only the hash can
        // give them away. The swapped ships are both 3 long and cover the same cells as before.
        var reveal = liar switch
        {
            "another fleet revealed" => new Reveal(1, Salt, [.. Fleet[..2], (2, 4, false)]),
            "another salt revealed" => new Reveal(1, [.. Salt.Reverse()], Fleet),
            "the same ships in another order" => new Reveal(1, Salt, [Fleet[1], Fleet[0], Fleet[2]]),
            _ => new Reveal(1, Salt, committed),
        };

        Assert.Equal(expected, FleetCommitment.Check(hash, reveal, 6, Lengths, answers));
    }

    [Fact]
    public void The_hash_hides_the_fleet_behind_its_salt_and_binds_the_board_and_each_ships_direction()
    {
        // Only the direction of the last ship changes; its front stays at (2,3).
        Ship[] turned = [Fleet[0], Fleet[1], (2, 3, true)];
        Assert.NotEqual(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(Salt, 6, turned));
        Assert.NotEqual(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(FleetCommitment.NewSalt(new SeededSecureRandom()), 6, Fleet));
        Assert.NotEqual(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(Salt, 8, Fleet));
        // Both salts are drawn from one generator, so they differ only if each call takes fresh
        // bytes from it.
        var secure = new SeededSecureRandom();
        Assert.NotEqual(FleetCommitment.NewSalt(secure), FleetCommitment.NewSalt(secure));
    }
}
