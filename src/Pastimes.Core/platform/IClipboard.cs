namespace Pastimes.Platform;

/// <summary>The system's clipboard, read when the player pastes into a text field.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none.</summary>
    string? Text();

    /// <summary>A clipboard that never holds anything, for a runtime without one.</summary>
    public static IClipboard None { get; } = new Empty();

    private sealed class Empty : IClipboard
    {
        public string? Text() => null;
    }
}
