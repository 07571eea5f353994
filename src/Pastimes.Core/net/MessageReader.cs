using System.Buffers.Binary;

namespace Pastimes.Net;

/// <summary>
/// Gathers the bytes of one connection and cuts them into messages. It never throws: the first
/// length over the limit, or a body that is no message, makes it <see cref="Broken"/> for good,
/// and the connection is to end.
/// </summary>
public sealed class MessageReader
{
    private readonly byte[] _pending = new byte[NetLimits.MaxPendingBytes];
    private int _count;

    /// <summary>What was wrong with the bytes; null while they are fine.</summary>
    public string? Broken { get; private set; }

    /// <summary>Once set, every message is opened with it first.</summary>
    public SealedLine? Seal { get; set; }

    /// <summary>Whether a sealed message did not open: it was changed, sent again, out of its place, or not the friend's.</summary>
    public bool Forged { get; private set; }

    /// <summary>Takes in bytes as they arrive; more than can wait unread breaks the reader.</summary>
    public void Feed(ReadOnlySpan<byte> bytes)
    {
        if (Broken is not null)
        {
            return;
        }

        if (bytes.Length > _pending.Length - _count)
        {
            Broken = "too much unread data";
            return;
        }

        bytes.CopyTo(_pending.AsSpan(_count));
        _count += bytes.Length;
    }

    /// <summary>The next whole message, or null while none is whole yet or once the reader is broken.</summary>
    public NetMessage? Next()
    {
        if (Broken is not null || _count < 2)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadUInt16BigEndian(_pending);
        if (length is 0 || length > NetLimits.MaxMessageBytes + (Seal is null ? 0 : SealedLine.TagBytes))
        {
            Broken = "message of " + length + " bytes";
            return null;
        }

        if (_count < 2 + length)
        {
            return null;
        }

        var body = _pending.AsSpan(2, length);
        NetMessage? message = null;
        string? error;
        if (Seal is null)
        {
            message = MessageCodec.Decode(body, out error);
        }
        else if (Seal.Open(body) is { } opened)
        {
            message = MessageCodec.Decode(opened, out error);
        }
        else
        {
            Forged = true;
            error = "a sealed message that does not open";
        }

        _pending.AsSpan(2 + length, _count - 2 - length).CopyTo(_pending);
        _count -= 2 + length;
        Broken = error;
        return message;
    }
}
