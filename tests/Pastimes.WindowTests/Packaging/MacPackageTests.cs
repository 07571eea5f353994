/*
 * Reads back the osx-arm64 package that PlayersPackage builds on first use: the staged bundle, its
 * icon file and the downloadable archive. Stage, App and Contents derive the bundle's paths from
 * that build, so whichever test asks first waits for it. PropertyList, CodeSignature, BundleSeal
 * and IconImage turn the files into values, which the tests compare with the app's own assembly,
 * its source assets and the names expected here. The staged bundle is shared between tests, so the
 * one theory that changes files works on a temporary copy.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// The macOS package as players download it: <c>Pastimes.app</c>, a bundle Finder opens as an
/// app, with its Dock icon and menu-bar name, sealed by one ad hoc signature.
/// </summary>
[Collection(PackagesCollection.Name)]
[Trait("Category", "Package")]
public sealed class MacPackageTests
{
    /// <summary>
    /// Expected in two places, CFBundleIdentifier in Info.plist and the identifier inside the
    /// program's signature, so the package must change both together.
    /// </summary>
    private const string BundleIdentifier = "org.pastimes.Pastimes";

    /// <summary>
    /// The first call in a test run builds the package and later ones get the remembered folder. A
    /// failed build is not remembered, so the next test to ask builds again.
    /// </summary>
    private static string Stage => PlayersPackage.Stage("osx-arm64");

    private static string App => Path.Combine(Stage, "Pastimes.app");

    private static string Contents => Path.Combine(App, "Contents");

    /// <summary>
    /// Sides are in pixels, so two types can share one: ic11 is 16 points at double scale, hence
    /// 32, the same as icp5. The rows are also the complete list of types the icns may hold, so
    /// adding or dropping one changes the exact-set test too.
    /// </summary>
    public static TheoryData<string, int> IconTypes => new()
    {
        { "icp4", 16 },
        { "ic11", 32 },
        { "icp5", 32 },
        { "ic12", 64 },
        { "icp6", 64 },
        { "ic07", 128 },
        { "ic13", 256 },
        { "ic08", 256 },
        { "ic14", 512 },
        { "ic09", 512 },
        { "ic10", 1024 },
    };

    [Fact]
    public void Info_plist_names_the_app_its_program_its_icon_and_the_version_the_program_prints()
    {
        var info = PropertyList.ReadDictionary(Path.Combine(Contents, "Info.plist"));
        var app = typeof(CommandLine).Assembly;
        var version = app.GetName().Version!.ToString(3);

        Assert.Equal(BundleIdentifier, info["CFBundleIdentifier"]);
        Assert.Equal("Pastimes", info["CFBundleName"]);
        Assert.Equal("Pastimes", info["CFBundleDisplayName"]);
        Assert.Equal("APPL", info["CFBundlePackageType"]);
        Assert.Equal(version, info["CFBundleShortVersionString"]);
        Assert.Equal(version, info["CFBundleVersion"]);
        // Compared as a prefix because an informational version may go on after the number, as in
        // 1.2.3+abc.
        Assert.StartsWith(version, app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion, StringComparison.Ordinal);
        Assert.Equal(true, info["NSHighResolutionCapable"]);
        Assert.Equal("public.app-category.games", info["LSApplicationCategoryType"]);

        // Follows the name in the plist to the file itself, so a name with no file behind it fails
        // on the read, and a library in its place fails on the file type.
        var program = Path.Combine(Contents, "MacOS", (string)info["CFBundleExecutable"]);
        Assert.Equal(CodeSignature.Executable, CodeSignature.Read(File.ReadAllBytes(program)).FileType);
        Assert.Equal("Pastimes.icns", info["CFBundleIconFile"]);
        Assert.True(File.Exists(Path.Combine(Contents, "Resources", "Pastimes.icns")));
    }

    [Fact]
    public void The_minimum_macOS_is_one_every_binary_inside_runs_on()
    {
        var info = PropertyList.ReadDictionary(Path.Combine(Contents, "Info.plist"));
        // Version.Parse needs at least a major and a minor part: 14.0 parses, a bare 14 throws.
        var minimum = Version.Parse((string)info["LSMinimumSystemVersion"]);

        // .NET 10 itself supports macOS 14 and later.
        Assert.True(minimum >= new Version(14, 0), $"LSMinimumSystemVersion {minimum} is below what .NET 10 supports");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Contents, "MacOS")))
        {
            var bytes = File.ReadAllBytes(file);
            // Managed assemblies and JSON files share this folder and carry no Mach-O minimum, so
            // they are passed over.
            if (CodeSignature.IsMachO(bytes))
            {
                var needs = CodeSignature.Read(bytes).MinimumSystem;
                Assert.True(needs <= minimum, $"{Path.GetFileName(file)} needs macOS {needs}, above LSMinimumSystemVersion {minimum}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(IconTypes))]
    public void The_icns_holds_each_size_as_a_PNG_of_that_size(string type, int side)
    {
        var entries = IcnsEntries(File.ReadAllBytes(Path.Combine(Contents, "Resources", "Pastimes.icns")));

        // Exactly one entry may have the type; a missing or repeated one fails here, before its
        // image is looked at.
        var image = Assert.Single(entries, e => e.Type == type).Image;
        Assert.True(IconImage.IsPng(image), $"{type} is not a PNG");
        Assert.Equal((side, side), IconImage.Size(image));
    }

    [Fact]
    public void The_icns_holds_nothing_else_and_its_256_is_the_window_icon_itself()
    {
        var entries = IcnsEntries(File.ReadAllBytes(Path.Combine(Contents, "Resources", "Pastimes.icns")));
        var windowIcon = File.ReadAllBytes(Path.Combine(PlayersPackage.Root, "src", "Pastimes", "assets", "icon", "pastimes.png"));

        // Both sides are sorted, so the order inside the icns is free, but an extra, missing or
        // repeated type fails.
        Assert.Equal(IconTypes.Select(row => (string)row[0]).Order(), entries.Select(e => e.Type).Order());
        Assert.Equal(windowIcon, Assert.Single(entries, e => e.Type == "ic08").Image);
    }

    [Fact]
    public void The_program_and_its_libraries_are_in_MacOS_and_what_it_reads_in_Resources()
    {
        // Names sorts by ordinal value, which puts capitals before the underscore and the
        // underscore before small letters. The expected lists here and below must keep that order.
        Assert.Equal(["Info.plist", "MacOS", "Resources", "_CodeSignature"], Names(Contents));
        Assert.Equal(["HangmanPhrases", "Pastimes.icns", "assets"], Names(Path.Combine(Contents, "Resources")));
        var macos = Path.Combine(Contents, "MacOS");
        var program = Names(macos);
        // Assert.Subset takes the superset first: the folder may hold more than these files, but
        // not fewer.
        Assert.Subset(program.ToHashSet(), new HashSet<string> { "Pastimes", "Pastimes.dll", "Pastimes.runtimeconfig.json", "libcoreclr.dylib", "libhostfxr.dylib", "libraylib.dylib" });
        Assert.DoesNotContain(program, name => name is "assets" or "HangmanPhrases" or "INSTALL.txt");

        // Where the app, started from the bundle, looks: it finds every asset as built, and the phrases.
        var resources = AppFolders.ResourcesFor(macos);
        Assert.Equal(Path.Combine(Contents, "Resources"), resources);
        var check = new AssetCheck(Path.Combine(resources, "assets"), AssetManifest.Entries);
        foreach (var (asset, _) in AssetManifest.Entries)
        {
            Assert.True(check.Read(Path.Combine(check.Folder, asset), out var problem) is not null, $"{asset} {problem}");
        }

        Assert.True(File.Exists(Path.Combine(resources, "HangmanPhrases", "0 - List Of Phrase Categories")));
        Assert.Empty(Directory.EnumerateFiles(resources, "*.ico", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_archive_holds_the_app_and_the_install_note_with_the_program_executable()
    {
        // Stage comes first because it runs the build. Root, which locates the archive below,
        // builds nothing, so with the two swapped the archive could be absent or left from an
        // earlier run.
        var note = File.ReadAllText(Path.Combine(Stage, "INSTALL.txt"));
        using var archive = new TarReader(new GZipStream(File.OpenRead(Path.Combine(PlayersPackage.Root, "artifacts", "Pastimes-osx-arm64.tar.gz")), CompressionMode.Decompress));
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        while (archive.GetNextEntry() is { } entry)
        {
            // Folder entries may end in a slash, which is trimmed so that they are keyed like
            // files. The mode comes from the tar header, not from the staged file.
            entries[entry.Name.TrimEnd('/')] = entry.Mode;
        }

        // Reduces each entry to its top-level name, so Pastimes.app/Contents/Info.plist counts as
        // Pastimes.app, and nothing may sit beside the two expected names.
        Assert.Equal(["INSTALL.txt", "Pastimes.app"], entries.Keys.Select(n => n.Split('/')[0]).Distinct().Order(StringComparer.Ordinal));
        Assert.True(entries["Pastimes.app/Contents/MacOS/Pastimes"].HasFlag(UnixFileMode.UserExecute));
        Assert.Contains("xattr -dr com.apple.quarantine /Applications/Pastimes.app", note, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_is_signed_ad_hoc_as_the_bundle_and_seals_every_file_in_it()
    {
        var program = CodeSignature.Read(File.ReadAllBytes(Path.Combine(Contents, "MacOS", "Pastimes")));

        Assert.Equal(BundleIdentifier, program.Identifier);
        // Equality rather than a bit test: any flag besides ad hoc, such as the linker's, fails.
        Assert.Equal(CodeSignature.AdHoc, program.Flags);
        Assert.Equal(CodeSignature.MainBinary, program.ExecutableSegmentFlags);
        Assert.True(program.Version >= 0x20400, "a code directory without the executable segment");
        Assert.Empty(BundleSeal.Problems(App));
    }

    [Fact]
    public void Every_library_inside_carries_a_signature_of_its_own()
    {
        // The main program is left out because its signature stands for the whole bundle and has
        // its own test.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Contents, "MacOS")).Where(f => Path.GetFileName(f) != "Pastimes"))
        {
            var bytes = File.ReadAllBytes(file);
            if (CodeSignature.IsMachO(bytes))
            {
                var code = CodeSignature.Read(bytes);
                // Only the linker's signature, which raylib ships with, is not one a bundle may seal.
                Assert.True((code.Flags & CodeSignature.LinkerSigned) == 0, $"{Path.GetFileName(file)} is only signed by the linker");
                Assert.True(code.InsideLinkEdit, $"{Path.GetFileName(file)}: the signature is not inside __LINKEDIT");
                Assert.Equal(-1, code.FirstBadPage());
            }
        }
    }

    /// <summary>
    /// Each row is a path under Contents and the offset of a byte to invert, or null to append a
    /// line break. The offset must lie inside the file. The row for added.txt names a file the
    /// bundle lacks, so appending creates it and tests an addition.
    /// </summary>
    public static TheoryData<string, int?> Tampering => new()
    {
        { "Resources/HangmanPhrases/Animals", null },
        { "Resources/assets/added.txt", null },
        { "Info.plist", null },
        { BundleSeal.ResourceSeal, null },
        { "MacOS/Pastimes", 0x4000 },
        { "MacOS/libraylib.dylib", 0x4000 },
        { "MacOS/Pastimes.dll", 0x200 },
    };

    /// <summary>The check itself, on a copy: each change to a bundle file is caught and named.</summary>
    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_changed_or_added_file_breaks_the_seal(string file, int? flipAt)
    {
        using var copy = new TempFolder();
        var app = Path.Combine(copy.Path, "Pastimes.app");
        CopyFolder(App, app);
        var path = Path.Combine(app, "Contents", file);
        if (flipAt is { } at)
        {
            var bytes = File.ReadAllBytes(path);
            // XOR with 0xFF inverts all eight bits, so the byte is sure to change (0x00 becomes
            // 0xFF) while the file keeps its length.
            bytes[at] ^= 0xFF;
            File.WriteAllBytes(path, bytes);
        }
        else
        {
            File.AppendAllText(path, "\n");
        }

        // The problem must name the changed file, so a complaint about some other file does not
        // pass.
        Assert.Contains(BundleSeal.Problems(app), p => p.Contains(file, StringComparison.Ordinal));
    }

    /// <summary>
    /// Splits an icns file into its entries in file order, failing the test if the header or an
    /// entry's length does not fit the bytes. Duplicate types are kept for the callers to judge.
    /// </summary>
    private static List<(string Type, byte[] Image)> IcnsEntries(byte[] icns)
    {
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8), "no icns magic");
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, byte[])>();
        for (var at = 8; at < icns.Length;)
        {
            // Each entry: its type, its length counting these 8 bytes, its data.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // At least 9, the 8 header bytes and one of data, and no more than what remains. This
            // keeps the slice in bounds and the loop moving. An entry at 8 with length 108 has its
            // image at 16 to 115, and the next starts at 116.
            Assert.InRange(length, 9, icns.Length - at);
            entries.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }

        return entries;
    }

    /// <summary>
    /// Lists files and folders together, one level deep, without their paths.
    /// </summary>
    private static string[] Names(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Copies the tree depth first, empty folders included. File.Copy does not overwrite, so the
    /// target must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
