namespace Pastimes.Net;

/// <summary>The bounds every connection keeps to, in bytes and in seconds of game time.</summary>
public static class NetLimits
{
    /// <summary>The protocol this build speaks; a friend on another gets a clear no.</summary>
    public const ushort ProtocolVersion = 2;

    /// <summary>The largest message body; a longer length ends the connection before it is read.</summary>
    public const int MaxMessageBytes = 512;

    /// <summary>The most bytes of a name or version text on the wire.</summary>
    public const int MaxTextBytes = 64;

    /// <summary>The most characters of a friend's name that show.</summary>
    public const int MaxNameLength = 20;

    /// <summary>The most bytes held for one connection before they are read as messages.</summary>
    public const int MaxPendingBytes = 64 * 1024;

    /// <summary>The most messages kept for sending again after a lost connection.</summary>
    public const int MaxUnacknowledged = 1024;

    /// <summary>How long a joiner gives the host to answer its greeting, dialling included.</summary>
    public const double HelloTimeout = 10;

    /// <summary>How long a caller has to complete its greeting at the host before it is dropped.</summary>
    public const double CallerTimeout = 5;

    /// <summary>The most callers a host greets at once; a newer one pushes out the oldest still silent.</summary>
    public const int MaxCallers = 16;

    /// <summary>First greetings a host answers in one frame; each costs it a few milliseconds of arithmetic.</summary>
    public const int CodeAnswersPerTick = 2;

    /// <summary>Wrong codes a host's code takes before the host draws a new one: a guesser's chance is 5 in 10,000 a code.</summary>
    public const int MaxWrongCodes = 5;
    public const double HeartbeatInterval = 1;

    /// <summary>Silence this long means the connection is lost, so it shows within 5 seconds.</summary>
    public const double SilenceTimeout = 4;

    /// <summary>How long a lost friend has to come back before the match ends without a winner.</summary>
    public const double ReconnectWait = 60;

    /// <summary>How often a lost joiner dials the host again.</summary>
    public const double RedialInterval = 2;

    /// <summary>The TCP port a host listens on first; the next few are tried when it is taken.</summary>
    public const int DefaultPort = 47210;

    /// <summary>The port of a relay named without one, which a bare name dials by TLS.</summary>
    public const int DefaultRelayPort = 4222;
}
