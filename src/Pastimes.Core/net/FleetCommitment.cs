using System.Security.Cryptography;

using Pastimes.Platform;

namespace Pastimes.Net;

/// <summary>Why a revealed fleet doesn't hold, in the order the check looks.</summary>
public enum RevealFault
{
    None,

    /// <summary>Its hash differs from the one sent before the first shot.</summary>
    NotTheFleetCommittedTo,

    /// <summary>It isn't a fleet the game could have placed on this board.</summary>
    NotAFleet,

    /// <summary>An answer given during the game differs from what the fleet says.</summary>
    FalseAnswer,
}

/// <summary>
/// Holds a side to the fleet it placed: the SHA-256 of a random salt, the board size and the
/// ships in the order they were placed goes out before the first shot; ships and salt go out at
/// the end, when the other side checks the hash, the fleet and every answer it was given. A ship
/// is its front cell and whether it runs down a column (or along a row); its length is that of
/// its place in the fleet.
/// </summary>
public static class FleetCommitment
{
    /// <summary>A salt no one can guess, so the hash tells nothing of the fleet.</summary>
    public static byte[] NewSalt(ISecureRandom secure) => secure.Bytes(MessageCodec.SaltBytes);

    public static byte[] Hash(byte[] salt, int boardSize, IEnumerable<(byte X, byte Y, bool Down)> ships)
    {
        var bytes = new List<byte>(salt) { (byte)boardSize };
        foreach (var (x, y, down) in ships)
        {
            bytes.Add(x);
            bytes.Add(y);
            bytes.Add(down ? (byte)1 : (byte)0);
        }

        return SHA256.HashData(bytes.ToArray());
    }

    /// <summary>The cells of a ship of the given length, front first.</summary>
    public static IEnumerable<(int X, int Y)> Cells((byte X, byte Y, bool Down) ship, int length) =>
        Enumerable.Range(0, length).Select(i => ship.Down ? (ship.X, ship.Y + i) : (ship.X + i, (int)ship.Y));

    /// <summary>
    /// A fleet as the game places it: one ship for each length, in order; each on the board and
    /// clear of the last two cells of its line, since a front is drawn below size − length − 1;
    /// no two sharing a cell, though they may touch.
    /// </summary>
    public static bool IsFleet(IReadOnlyList<(byte X, byte Y, bool Down)> ships, int boardSize, IReadOnlyList<int> lengths)
    {
        if (ships.Count != lengths.Count)
        {
            return false;
        }

        var taken = new HashSet<(int X, int Y)>();
        for (var i = 0; i < ships.Count; i++)
        {
            var (front, across) = ships[i].Down ? (ships[i].Y, ships[i].X) : (ships[i].X, ships[i].Y);
            if (front > boardSize - lengths[i] - 2 || across >= boardSize || !Cells(ships[i], lengths[i]).All(taken.Add))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What, if anything, is wrong with a revealed fleet, given the hash sent at the start and the answers given since.</summary>
    public static RevealFault Check(
        byte[] committedHash,
        Reveal reveal,
        int boardSize,
        IReadOnlyList<int> lengths,
        IEnumerable<(byte X, byte Y, bool Hit)> answers)
    {
        if (!CryptographicOperations.FixedTimeEquals(Hash(reveal.Salt, boardSize, reveal.Ships), committedHash))
        {
            return RevealFault.NotTheFleetCommittedTo;
        }

        if (!IsFleet(reveal.Ships, boardSize, lengths))
        {
            return RevealFault.NotAFleet;
        }

        var fleet = reveal.Ships.SelectMany((ship, i) => Cells(ship, lengths[i])).ToHashSet();
        return answers.All(a => fleet.Contains((a.X, a.Y)) == a.Hit) ? RevealFault.None : RevealFault.FalseAnswer;
    }
}
