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

/// <summary>The first message each way: who is there, which build and game, and what each side has already seen.</summary>
public sealed record Hello(ushort Version, string AppVersion, NetGame Game, string Name, ulong Token, uint Ack, byte Setting) : NetMessage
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
