namespace Pastimes.Desktop;

/// <summary>How the window host runs: its first window size, an optional end after some game time, where the per-user data lives.</summary>
public sealed record HostOptions(int WindowWidth, int WindowHeight, double? QuitAfterSeconds, string DataDirectory, bool Verbose);
