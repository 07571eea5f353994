/*
 * Tests the fair-play check: a player first gives a hash of salt, board size and fleet cells, and
 * after the game reveals salt and fleet. FleetCommitment.Check then compares the reveal with the
 * hash and with the answers given to shots, and returns null or the first complaint.
 */
using Pastimes.Net;

namespace Pastimes.Tests.Net;

public sealed class CommitmentTests
{
    /// <summary>
    /// Five cells, to match the fleet size passed to Check, on a board whose columns and rows run
    /// from 0 to 5.
    /// </summary>
    private static readonly (byte X, byte Y)[] Fleet = [(0, 0), (0, 1), (3, 2), (4, 2), (5, 2)];
    private static readonly byte[] Salt = [.. Enumerable.Range(1, 16).Select(i => (byte)i)];

    public static TheoryData<string, string?> Cases => new()
    {
        { "honest", null },
        { "a hit answered as a miss", "the answer for 3,2 was miss" },
        { "a miss answered as a hit", "the answer for 1,1 was hit" },
        { "another fleet revealed", "the revealed fleet is not the one committed to" },
        { "another salt revealed", "the revealed fleet is not the one committed to" },
        { "a short fleet committed to", "the revealed fleet is not a fleet of this board" },
        { "a fleet off the board", "the revealed fleet is not a fleet of this board" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_reveal_check_catches_every_answer_and_fleet_that_differs_from_what_was_committed(string liar, string? expected)
    {
        // These two bad fleets are also revealed unchanged below, so the hash agrees and only the
        // fleet itself can be refused. Column 6 is just off the board.
        var committed = liar switch
        {
            "a short fleet committed to" => Fleet[..4],
            "a fleet off the board" => [.. Fleet[..4], (6, 0)],
            _ => Fleet,
        };
        var hash = FleetCommitment.Hash(Salt, 6, committed);
        (byte, byte, bool)[] answers = liar switch
        {
            "a hit answered as a miss" => [(0, 0, true), (3, 2, false)],
            "a miss answered as a hit" => [(1, 1, true)],
            _ => [(0, 0, true), (1, 1, false), (5, 2, true)],
        };
        // The other fleet still has five cells on the board, so nothing but the hash can give it
        // away.
        var reveal = liar switch
        {
            "another fleet revealed" => new Reveal(1, Salt, [.. Fleet[..4], (5, 5)]),
            "another salt revealed" => new Reveal(1, [.. Salt.Reverse()], Fleet),
            _ => new Reveal(1, Salt, committed),
        };

        Assert.Equal(expected, FleetCommitment.Check(hash, reveal, 6, 5, answers));
    }

    [Fact]
    public void The_hash_hides_the_fleet_behind_its_salt_and_ignores_the_order_of_cells()
    {
        var reordered = Fleet.Reverse().ToArray();
        Assert.Equal(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(Salt, 6, reordered));
        Assert.NotEqual(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(FleetCommitment.NewSalt(), 6, Fleet));
        Assert.NotEqual(FleetCommitment.Hash(Salt, 6, Fleet), FleetCommitment.Hash(Salt, 8, Fleet));
        // Compared by content, so two salts in a row must differ in their bytes.
        Assert.NotEqual(FleetCommitment.NewSalt(), FleetCommitment.NewSalt());
    }
}
