namespace Pastimes.Platform;

/// <summary>A sound the app ships, named by its file under the assets folder.</summary>
public sealed record SoundClip(string Name, string File);
