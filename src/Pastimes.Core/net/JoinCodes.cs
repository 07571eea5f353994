using System.Security.Cryptography;
using System.Text;
using Pastimes.Platform;

namespace Pastimes.Net;

/// <summary>
/// The codes that meet a friend through a relay: eight characters, 40 bits, in an alphabet with no
/// two characters that look alike (no I, L, O or U; a typed O reads as 0, an I or L as 1), shown as
/// two groups of four. A code may carry its relay after an "@", so a player shares one string.
/// </summary>
public static class JoinCodes
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public const int Length = 8;

    /// <summary>The most characters a typed code with its relay may have.</summary>
    public const int MaxTypedLength = 200;

    /// <summary>
    /// Rounds of the hash that names a code's room: the relay sees the room, and each guess at the
    /// code behind it costs this many, so a code can't be read off its room in the minutes it is in use.
    /// </summary>
    public const int RoomHashRounds = 200_000;

    /// <summary>A fresh code that no one can predict, as it is shown.</summary>
    public static string Draw(ISecureRandom secure)
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            code[i] = Alphabet[secure.Below(Alphabet.Length)];
        }

        return Shown(code);
    }

    /// <summary>
    /// Reads what a player typed: a code, in any case, with or without its dash and spaces, and a
    /// relay after an "@" if it names one (empty when not). False when the code is not one.
    /// </summary>
    public static bool TryRead(string typed, out string code, out string relay)
    {
        code = "";
        relay = "";
        if (typed.Length > MaxTypedLength)
        {
            return false;
        }

        var at = typed.IndexOf('@', StringComparison.Ordinal);
        var codePart = at < 0 ? typed : typed[..at];
        relay = at < 0 ? "" : typed[(at + 1)..].Trim();
        Span<char> read = stackalloc char[Length];
        var count = 0;
        foreach (var typedChar in codePart)
        {
            if (typedChar is ' ' or '-')
            {
                continue;
            }

            var c = char.ToUpperInvariant(typedChar) switch
            {
                'O' => '0',
                'I' or 'L' => '1',
                var other => other,
            };
            if (count == Length || !Alphabet.Contains(c, StringComparison.Ordinal))
            {
                relay = "";
                return false;
            }

            read[count++] = c;
        }

        if (count != Length)
        {
            relay = "";
            return false;
        }

        code = Shown(read);
        return true;
    }

    /// <summary>
    /// The room a code meets in on a relay: a slow hash of the code, so the name the relay sees
    /// doesn't give the code away; lowercase letters and digits, fit for a subject's token.
    /// </summary>
    public static string Room(string code)
    {
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(code), "Pastimes relay room"u8, RoomHashRounds, HashAlgorithmName.SHA256, 16);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>A relay as short as it can be shared: what a bare name means anyway (TLS, the usual port) left out, a space after each comma.</summary>
    public static string ShortRelay(string relay) => string.Join(", ", relay.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(static url =>
    {
        const string Tls = "tls://";
        var port = ":" + NetLimits.DefaultRelayPort;
        return url.StartsWith(Tls, StringComparison.Ordinal) && url.EndsWith(port, StringComparison.Ordinal) ? url[Tls.Length..^port.Length] : url;
    }));

    private static string Shown(ReadOnlySpan<char> code) => string.Concat(code[..4], "-", code[4..]);
}
