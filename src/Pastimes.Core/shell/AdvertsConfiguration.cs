namespace Pastimes.Shell;

/// <summary>The advert service's settings; its game identifiers come with the services, from the build.</summary>
public static class AdvertsConfiguration
{
    /// <summary>The placement whose readiness decides whether an advert can be shown.</summary>
    public const string VideoPlacement = "video";

    public const bool TestMode = true;
}
