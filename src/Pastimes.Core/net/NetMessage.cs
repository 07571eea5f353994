namespace Pastimes.Net;

/// <summary>
/// One message of the match protocol. The game-changing ones carry a sequence number, so that
/// after a lost connection each side sends again exactly what the other has not yet seen.
/// </summary>
public abstract record NetMessage
{
    /// <summary>Set by the session on every message that changes the match; 0 on the rest.</summary>
    public uint Seq { get; init; }

    public virtual bool IsSequenced => true;
}

/// <summary>
/// The caller's first message, before the host says anything: the protocol, the game, and either
/// its share of the code's key (a first meeting) or a fresh challenge (a friend coming back).
/// </summary>
public sealed record Hello(ushort Version, NetGame Game, bool Resume, byte[] Share) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>The host's answer to a greeting: its share or challenge, and its proof that it holds the key.</summary>
public sealed record Challenge(byte[] Share, byte[] Proof) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>The caller's proof that it holds the key, then who it is and how much of the match it has seen.</summary>
public sealed record Proof(byte[] Mac, string AppVersion, string Name, uint Ack) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>The host takes the caller as its friend: who the host is, its game setting and how much it has seen.</summary>
public sealed record Welcome(string AppVersion, string Name, byte Setting, uint Ack) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>Why the host turns a caller away, just before it closes the line.</summary>
public enum RefuseReason : byte
{
    /// <summary>Another protocol version; <see cref="Refuse.Version"/> says the host's.</summary>
    Version = 1,
    Game = 2,

    /// <summary>The match the caller would come back to is over, or this host never had it.</summary>
    MatchOver = 3,
}

public sealed record Refuse(RefuseReason Reason, ushort Version) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>Sent every second each way; it also says how much of the other side's match has arrived.</summary>
public sealed record Heartbeat(uint Ack) : NetMessage
{
    public override bool IsSequenced => false;
}

/// <summary>A move of game number <paramref name="Game"/>: a square, a column, or a shot at a cell.</summary>
public sealed record Move(ushort Game, byte X, byte Y) : NetMessage;

/// <summary>Battleships: the side shot at says whether the shot at a cell hit.</summary>
public sealed record Answer(ushort Game, byte X, byte Y, bool Hit) : NetMessage;

/// <summary>Battleships: the hash of a side's fleet and salt, sent before the first shot.</summary>
public sealed record Commit(ushort Game, byte[] Hash) : NetMessage;

/// <summary>Battleships: at the end, a side's ships in the order they were placed (front cell, and down a column or along a row) and the salt they were hashed with.</summary>
public sealed record Reveal(ushort Game, byte[] Salt, (byte X, byte Y, bool Down)[] Ships) : NetMessage;

/// <summary>The sender starts game number <paramref name="Game"/>.</summary>
public sealed record PlayAgain(ushort Game) : NetMessage;

/// <summary>The sender ended the match or closed the app.</summary>
public sealed record Leave() : NetMessage;
