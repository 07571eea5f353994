namespace Pastimes.Platform;

/// <summary>Everything the runtime and its controllers reach outside themselves.</summary>
public sealed class Services
{
    public required IStore Store { get; init; }

    public required ITextResources Resources { get; init; }

    public required IRandom Random { get; init; }

    /// <summary>Randomness nobody may guess: a match's secrets, join codes, a fleet's salt.</summary>
    public required ISecureRandom SecureRandom { get; init; }

    /// <summary>The app's version, as a network friend is told it.</summary>
    public string AppVersion { get; init; } = "0.0.0";

    /// <summary>The advert service's game identifiers, which the build sets.</summary>
    public AdvertIds AdvertIds { get; init; } = new("", "");

    public required IClock Clock { get; init; }

    public required IAdverts Adverts { get; init; }

    public required IDebugLog Log { get; init; }

    public required IApplication App { get; init; }

    public required IAudio Audio { get; init; }

    /// <summary>Play with a friend on another computer; none unless the host has a network.</summary>
    public INetwork Network { get; init; } = NoNetwork.Instance;

    /// <summary>Play with a friend anywhere, through a relay; none unless the host has a network.</summary>
    public IRelay Relay { get; init; } = NoRelay.Instance;

    /// <summary>The relay named on the command line or in the environment, as its URLs; empty when none is.</summary>
    public string RelayUrl { get; init; } = "";

    /// <summary>The code a hosted game admits its friend by, when the command line fixes one; null draws a new one each time.</summary>
    public string? HostCode { get; init; }

    /// <summary>The player's name as the network shows it to a friend.</summary>
    public string PlayerName { get; init; } = "Player";

    /// <summary>Where a paste into a text field comes from; none unless the host has one.</summary>
    public IClipboard Clipboard { get; init; } = IClipboard.None;

    /// <summary>How wide text is drawn, for a click in a text field; an even estimate unless the host measures its fonts.</summary>
    public ITextWidths TextWidths { get; init; } = ITextWidths.Even;
}
