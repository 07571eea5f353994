/*
 * Checks which folder AppFolders.ResourcesFor names for a given program folder: Contents/Resources
 * inside a macOS bundle, the program's own folder elsewhere. Each case builds its program folder
 * under a temporary root, which Dispose removes afterwards.
 */
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class AppFoldersTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Each row holds the program's folder and the expected resources folder, both relative to the
    /// temporary root. The later rows are near misses that must not count as a bundle: no .app
    /// ending, no Contents, or a folder of MacOS, such as tools, that isn't an architecture.
    /// </summary>
    public static TheoryData<string, string> Programs => new()
    {
        // A macOS bundle, under any name: the program in Contents/MacOS, what it reads in Contents/Resources.
        { "Pastimes.app/Contents/MacOS", "Pastimes.app/Contents/Resources" },
        { "Pastimes.app/Contents/MacOS/", "Pastimes.app/Contents/Resources" },
        { "Applications/My Games.app/Contents/MacOS", "Applications/My Games.app/Contents/Resources" },
        { "Pastimes.APP/Contents/MacOS", "Pastimes.APP/Contents/Resources" },
        // A universal bundle: each architecture's program in a folder of MacOS.
        { "Pastimes.app/Contents/MacOS/arm64", "Pastimes.app/Contents/Resources" },
        { "Pastimes.app/Contents/MacOS/x86_64/", "Pastimes.app/Contents/Resources" },
        { "Pastimes/arm64", "Pastimes/arm64" },
        { "Pastimes.app/Contents/arm64", "Pastimes.app/Contents/arm64" },
        // Everywhere else the resources are beside the program.
        { "Pastimes", "Pastimes" },
        { "Games/Pastimes/", "Games/Pastimes" },
        { "Contents/MacOS", "Contents/MacOS" },
        { "Pastimes/Contents/MacOS", "Pastimes/Contents/MacOS" },
        { "Pastimes.app", "Pastimes.app" },
        { "Pastimes.app/Contents", "Pastimes.app/Contents" },
        { "Pastimes.app/Contents/MacOS/tools", "Pastimes.app/Contents/MacOS/tools" },
        { "Pastimes.app/MacOS", "Pastimes.app/MacOS" },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void The_resources_are_in_the_bundle_or_beside_the_program(string program, string resources)
    {
        var programFolder = Path.Combine(_root.Path, program);
        Directory.CreateDirectory(programFolder);

        // GetFullPath brings the separators into the platform's form. The strings must match
        // exactly, so a slash at the end of the program's folder may not survive in the result.
        Assert.Equal(Path.GetFullPath(Path.Combine(_root.Path, resources)), AppFolders.ResourcesFor(programFolder));
    }
}
