namespace Pastimes.Platform;

/// <summary>Developer diagnostics: one line per call, read by people, never by the app.</summary>
public interface IDebugLog
{
    void Write(string line);
}
