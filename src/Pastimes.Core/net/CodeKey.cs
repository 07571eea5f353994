using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

using Pastimes.Platform;

namespace Pastimes.Net;

/// <summary>
/// Turns the host's four-digit code into a key both sides share, by SPAKE2 in the 2048-bit MODP
/// group: each side sends one group element blinded by the code, and only someone who holds the
/// code ends with the same key. What crosses the line lets nobody test guesses at the code
/// offline: a stranger gets one guess per try, and the host counts the tries.
/// </summary>
public sealed class CodeKey
{
    /// <summary>The size of a group element on the wire.</summary>
    public const int ShareBytes = 256;

    // The safe prime of the 2048-bit MODP group; 2 generates its subgroup of prime order (p-1)/2.
    private static readonly BigInteger P = BigInteger.Parse(
        "00FFFFFFFFFFFFFFFFC90FDAA22168C234C4C6628B80DC1CD129024E088A67CC74020BBEA63B139B22514A08798E3404DD" +
        "EF9519B3CD3A431B302B0A6DF25F14374FE1356D6D51C245E485B576625E7EC6F44C42E9A637ED6B0BFF5CB6F406B7ED" +
        "EE386BFB5A899FA5AE9F24117C4B1FE649286651ECE45B3DC2007CB8A163BF0598DA48361C55D39A69163FA8FD24CF5F" +
        "83655D23DCA3AD961C62F356208552BB9ED529077096966D670C354E4ABC9804F1746C08CA18217C32905E462E36CE3B" +
        "E39E772C180E86039B2783A2EC07A28FB5C55DF06F4C52C9DE2BCBF6955817183995497CEA956AE515D2261898FA0510" +
        "15728E5A8AACAA68FFFFFFFFFFFFFFFF",
        NumberStyles.HexNumber,
        CultureInfo.InvariantCulture);

    private static readonly BigInteger G = 2;

    // Elements whose logarithms nobody knows, made by hashing fixed words and squaring into the subgroup.
    private static readonly BigInteger M = Element("Pastimes code M");
    private static readonly BigInteger N = Element("Pastimes code N");

    private readonly byte[] _code;
    private readonly BigInteger _w;
    private readonly BigInteger _blind;
    private readonly BigInteger _unblind;

    private CodeKey(string code, BigInteger blind, BigInteger unblind)
    {
        _code = Encoding.UTF8.GetBytes(code);
        _w = Unsigned(SHA256.HashData(Encoding.UTF8.GetBytes("Pastimes code " + code)));
        _blind = BigInteger.ModPow(blind, _w, P);
        _unblind = Inverse(BigInteger.ModPow(unblind, _w, P));
    }

    /// <summary>The host's side of a code: its own share is blinded by N, the joiner's unblinded by M.</summary>
    public static CodeKey ForHost(string code) => new(code, N, M);

    /// <summary>The joiner's side of a code: its own share is blinded by M, the host's unblinded by N.</summary>
    public static CodeKey ForJoiner(string code) => new(code, M, N);

    /// <summary>A fresh secret and the share that goes out for it.</summary>
    public (byte[] Secret, byte[] Share) Offer(ISecureRandom secure)
    {
        var secret = secure.Bytes(32);
        var share = BigInteger.ModPow(G, Unsigned(secret), P) * _blind % P;
        return (secret, Bytes(share));
    }

    /// <summary>
    /// The key from this side's secret and the other side's share, bound to both shares; null when
    /// the other share is no element of the group. Joiner and host agree only if their codes do.
    /// </summary>
    public byte[]? Agree(byte[] secret, byte[] ownShare, byte[] otherShare, bool isHost)
    {
        var other = Unsigned(otherShare);
        if (otherShare.Length != ShareBytes || other <= 1 || other >= P - 1)
        {
            return null;
        }

        // Squared, so an element outside the subgroup can only ever land on ±1.
        var shared = BigInteger.ModPow(other * _unblind % P, 2 * Unsigned(secret), P);
        if (shared.IsOne)
        {
            return null;
        }

        var (joinerShare, hostShare) = isHost ? (otherShare, ownShare) : (ownShare, otherShare);
        return SHA256.HashData([.. "Pastimes code key"u8, .. joinerShare, .. hostShare, .. Bytes(shared), .. _code]);
    }

    private static BigInteger Element(string words)
    {
        var wide = new List<byte>();
        for (byte block = 0; wide.Count < ShareBytes + 32; block++)
        {
            wide.AddRange(SHA256.HashData([.. Encoding.UTF8.GetBytes(words), block]));
        }

        var value = Unsigned([.. wide]) % P;
        return value * value % P;
    }

    private static BigInteger Inverse(BigInteger value) => BigInteger.ModPow(value, P - 2, P);

    private static BigInteger Unsigned(byte[] bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    /// <summary>An element as exactly <see cref="ShareBytes"/> bytes, big-endian.</summary>
    private static byte[] Bytes(BigInteger value)
    {
        var bytes = new byte[ShareBytes];
        var length = value.GetByteCount(isUnsigned: true);
        value.TryWriteBytes(bytes.AsSpan(ShareBytes - length), out _, isUnsigned: true, isBigEndian: true);
        return bytes;
    }
}
