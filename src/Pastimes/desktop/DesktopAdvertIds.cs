using System.Reflection;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>The advert service's game identifiers, values of the build (AdvertsGameIdIPhone and AdvertsGameIdOther in the project file).</summary>
internal static class DesktopAdvertIds
{
    public static AdvertIds FromBuild() => new(Read("AdvertsGameIdIPhone"), Read("AdvertsGameIdOther"));

    private static string Read(string key)
    {
        foreach (var metadata in typeof(DesktopAdvertIds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == key)
            {
                return metadata.Value ?? "";
            }
        }

        throw new InvalidOperationException("The build sets no " + key + ".");
    }
}
