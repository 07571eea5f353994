using System.Security.Cryptography;

namespace Pastimes.Net;

/// <summary>
/// Holds a side to the fleet it placed: the SHA-256 of a random salt, the board size and the ship
/// cells in a fixed order goes out before the first shot; fleet and salt go out at the end, when
/// the other side checks the hash and every answer it was given.
/// </summary>
public static class FleetCommitment
{
    /// <summary>A salt no one can guess, so the hash tells nothing of the fleet.</summary>
    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(MessageCodec.SaltBytes);

    public static byte[] Hash(byte[] salt, int boardSize, IEnumerable<(byte X, byte Y)> cells)
    {
        var bytes = new List<byte>(salt);
        bytes.Add((byte)boardSize);
        foreach (var (x, y) in cells.Distinct().Order())
        {
            bytes.Add(x);
            bytes.Add(y);
        }

        return SHA256.HashData(bytes.ToArray());
    }

    /// <summary>
    /// Why a revealed fleet doesn't hold: its hash differs from the one sent at the start, it
    /// isn't a whole fleet on the board, or an answer given during the game differs from what the
    /// fleet says. Null when everything matches.
    /// </summary>
    public static string? Check(
        byte[] committedHash,
        Reveal reveal,
        int boardSize,
        int fleetCells,
        IEnumerable<(byte X, byte Y, bool Hit)> answers)
    {
        var fleet = reveal.Cells.ToHashSet();
        if (!CryptographicOperations.FixedTimeEquals(Hash(reveal.Salt, boardSize, reveal.Cells), committedHash))
        {
            return "the revealed fleet is not the one committed to";
        }

        if (fleet.Count != reveal.Cells.Length || fleet.Count != fleetCells || fleet.Any(c => c.X >= boardSize || c.Y >= boardSize))
        {
            return "the revealed fleet is not a fleet of this board";
        }

        foreach (var (x, y, hit) in answers)
        {
            if (fleet.Contains((x, y)) != hit)
            {
                return "the answer for " + x + "," + y + " was " + (hit ? "hit" : "miss");
            }
        }

        return null;
    }
}
