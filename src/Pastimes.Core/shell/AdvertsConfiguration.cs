using System.Reflection;

namespace Pastimes.Shell;

/// <summary>
/// The advert service's settings. The two game identifiers are values of the build
/// (AdvertsGameIdIPhone and AdvertsGameIdOther in the project file), read once when first needed.
/// </summary>
public static class AdvertsConfiguration
{
    /// <summary>The placement whose readiness decides whether an advert can be shown.</summary>
    public const string VideoPlacement = "video";

    public const bool TestMode = true;

    private static readonly Lazy<string> IPhone = new(() => Read("AdvertsGameIdIPhone"));
    private static readonly Lazy<string> Other = new(() => Read("AdvertsGameIdOther"));

    /// <summary>The identifier used on the iPhone platform.</summary>
    public static string GameIdIPhone => IPhone.Value;

    /// <summary>The identifier used on every other platform.</summary>
    public static string GameIdOther => Other.Value;

    private static string Read(string key)
    {
        foreach (var metadata in typeof(AdvertsConfiguration).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == key)
            {
                return metadata.Value ?? "";
            }
        }

        throw new InvalidOperationException("The build sets no " + key + ".");
    }
}
