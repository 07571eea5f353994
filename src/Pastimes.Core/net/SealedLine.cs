using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Pastimes.Net;

/// <summary>
/// One line's messages sealed with AES-GCM, once the greeting has given both sides a key: each
/// way has a key of its own, drawn from the key and this line's two shares, and a count that is
/// the nonce. A message opens only at its own place in its own direction, so whoever carries the
/// line can't read one, change one, send one again, swap two, leave one out or make one up.
/// </summary>
public sealed class SealedLine : IDisposable
{
    public const int TagBytes = 16;

    private readonly AesGcm _send;
    private readonly AesGcm _receive;
    private ulong _sent;
    private ulong _received;

    /// <param name="key">The key the greeting agreed: the code's, or the match's for a friend coming back.</param>
    /// <param name="joinerShare">The joiner's share or challenge on this line.</param>
    /// <param name="hostShare">The host's share or challenge on this line.</param>
    public SealedLine(byte[] key, byte[] joinerShare, byte[] hostShare, bool isHost)
    {
        byte[] salt = [.. joinerShare, .. hostShare];
        var toHost = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, salt, "Pastimes joiner to host"u8.ToArray());
        var toJoiner = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, salt, "Pastimes host to joiner"u8.ToArray());
        _send = new AesGcm(isHost ? toJoiner : toHost, TagBytes);
        _receive = new AesGcm(isHost ? toHost : toJoiner, TagBytes);
    }

    /// <summary>A framed message (its length, then its body) sealed and framed again: the length, the sealed body, the tag.</summary>
    public byte[] Seal(ReadOnlySpan<byte> framed)
    {
        var body = framed[2..];
        var sealedFrame = new byte[2 + body.Length + TagBytes];
        BinaryPrimitives.WriteUInt16BigEndian(sealedFrame, (ushort)(body.Length + TagBytes));
        _send.Encrypt(Nonce(_sent++), body, sealedFrame.AsSpan(2, body.Length), sealedFrame.AsSpan(2 + body.Length));
        return sealedFrame;
    }

    /// <summary>The body inside a sealed body, or null when it is not the next one sealed by the other side.</summary>
    public byte[]? Open(ReadOnlySpan<byte> sealedBody)
    {
        if (sealedBody.Length <= TagBytes)
        {
            return null;
        }

        var body = new byte[sealedBody.Length - TagBytes];
        try
        {
            _receive.Decrypt(Nonce(_received), sealedBody[..body.Length], sealedBody[body.Length..], body);
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }

        _received++;
        return body;
    }

    public void Dispose()
    {
        _send.Dispose();
        _receive.Dispose();
    }

    private static byte[] Nonce(ulong count)
    {
        var nonce = new byte[12];
        BinaryPrimitives.WriteUInt64BigEndian(nonce.AsSpan(4), count);
        return nonce;
    }
}
