namespace Pastimes.Platform;

/// <summary>A video-advert service: nothing in the app waits for it or hears back from it.</summary>
public interface IAdverts
{
    void Initialise(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>Shows an advert for the default placement.</summary>
    void Show();
}
