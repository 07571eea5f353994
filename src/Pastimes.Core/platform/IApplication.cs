namespace Pastimes.Platform;

public enum AppPlatform
{
    Desktop,
    IPhone,
    Android,
}

public interface IApplication
{
    AppPlatform Platform { get; }

    /// <summary>Ends the app once the current frame is done.</summary>
    void Quit();
}
