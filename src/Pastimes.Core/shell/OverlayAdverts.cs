using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>
/// Our own stand-in for a phone's video-advert service: a full-window test advert for one of the
/// app's games, drawn on the runtime's overlay. The player can close it after a few seconds and it
/// closes itself a little later; nothing in the app waits for it.
/// </summary>
public sealed class OverlayAdverts : IAdverts
{
    private static readonly string[] Games = ["Noughts and Crosses", "Connect Four", "Battleships", "Hangman"];

    private Runtime? _runtime;
    private int _shown;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Adverts are drawn on this runtime's overlay once it exists.</summary>
    public void Attach(Runtime runtime) => _runtime = runtime;

    public void Initialise(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placement) =>
        GameId is not null && _runtime is not null && placement == "video" && _runtime.Find(AdvertOverlay.ElementName) is null;

    public void Show()
    {
        if (_runtime is null || _runtime.Find(AdvertOverlay.ElementName) is not null)
        {
            return;
        }

        // Each game in turn, but never the one being left: the advert comes as its screen closes.
        var game = Games[_shown++ % Games.Length];
        if (string.Equals(game, _runtime.CurrentScreenName, StringComparison.OrdinalIgnoreCase))
        {
            game = Games[_shown++ % Games.Length];
        }

        AdvertOverlay.Build(_runtime.Overlay, game, TestMode);
    }
}
