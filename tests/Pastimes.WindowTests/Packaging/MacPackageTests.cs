/*
 * Checks the staged universal macOS package from several sides: Info.plist, the icon file, the
 * folder layout, the CPU slices, the disk image and the signatures. Tests reach the bundle through
 * Stage, App and Contents, and read its binaries with CodeSignature and its seal with BundleSeal.
 * The stage is shared, so tests only read it; the tampering test, which has to change files, works
 * on a copy of its own. That test also proves BundleSeal itself, on whose empty result the
 * signature test relies.
 */
using System.Buffers.Binary;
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
    /// Expected in two places that must agree: Info.plist and the identifier inside each slice's
    /// signature.
    /// </summary>
    private const string BundleIdentifier = "org.pastimes.Pastimes";

    /// <summary>
    /// Each read of App or Contents passes through here, so a test needs no setup and no particular
    /// order.
    /// </summary>
    private static string Stage => PlayersPackage.Stage("osx-universal");

    /// <summary>Each architecture's program folder in Contents/MacOS, with the CPU type its code is for.</summary>
    public static TheoryData<string, uint> Architectures => new()
    {
        { "arm64", CodeSignature.Arm64 },
        { "x86_64", CodeSignature.X86_64 },
    };

    private static string App => Path.Combine(Stage, "Pastimes.app");

    private static string Contents => Path.Combine(App, "Contents");

    /// <summary>
    /// Sides are in pixels, so two types may share one: ic11 is 16 points at double scale and icp5
    /// is 32 points at single scale, both 32 pixels. The table is also the complete list of types
    /// the file may hold, so a new icon entry needs a row here.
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
        // Only the start is compared, because an informational version may carry a suffix after
        // its three numbers.
        Assert.StartsWith(version, app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion, StringComparison.Ordinal);
        Assert.Equal(true, info["NSHighResolutionCapable"]);
        Assert.Equal("public.app-category.games", info["LSApplicationCategoryType"]);

        var program = Path.Combine(Contents, "MacOS", (string)info["CFBundleExecutable"]);
        // Read takes thin files only, so the universal program is split first and each slice must
        // be an executable.
        Assert.All(CodeSignature.Slices(File.ReadAllBytes(program)), s => Assert.Equal(CodeSignature.Executable, CodeSignature.Read(s.Slice).FileType));
        Assert.Equal("Pastimes.icns", info["CFBundleIconFile"]);
        Assert.True(File.Exists(Path.Combine(Contents, "Resources", "Pastimes.icns")));
    }

    [Fact]
    public void The_minimum_macOS_is_the_largest_any_binary_inside_declares()
    {
        var info = PropertyList.ReadDictionary(Path.Combine(Contents, "Info.plist"));
        var minimum = Version.Parse((string)info["LSMinimumSystemVersion"]);

        // .NET 10 itself supports macOS 14 and later.
        Assert.True(minimum >= new Version(14, 0), $"LSMinimumSystemVersion {minimum} is below what .NET 10 supports");
        // Starts at 0.0, which is also what Read reports for a binary that declares no minimum, so
        // such a binary never raises the result.
        var largest = new Version();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Contents, "MacOS"), "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            // Files are chosen by their first bytes, not their extension, which lets managed
            // assemblies and settings files pass by.
            if (CodeSignature.IsMachO(bytes) || CodeSignature.IsUniversal(bytes))
            {
                foreach (var (_, slice) in CodeSignature.Slices(bytes))
                {
                    var needs = CodeSignature.Read(slice).MinimumSystem;
                    // With binaries needing 11.0, 14.0 and 12.0 in turn, this holds 11.0, then
                    // 14.0, and stays at 14.0.
                    largest = needs > largest ? needs : largest;
                }
            }
        }

        // Equal, not merely sufficient: a lower value would let the app open where one of its
        // binaries cannot load, a higher one would shut out systems that could run it. Version
        // also compares the number of parts, and Read gives two, so 14.0 in the plist can match
        // where 14.0.0 cannot.
        Assert.Equal(largest, minimum);
    }

    [Theory]
    [MemberData(nameof(IconTypes))]
    public void The_icns_holds_each_size_as_a_PNG_of_that_size(string type, int side)
    {
        var entries = IcnsEntries(File.ReadAllBytes(Path.Combine(Contents, "Resources", "Pastimes.icns")));

        // Fails on a repeated type as well as on a missing one.
        var image = Assert.Single(entries, e => e.Type == type).Image;
        Assert.True(IconImage.IsPng(image), $"{type} is not a PNG");
        Assert.Equal((side, side), IconImage.Size(image));
    }

    [Fact]
    public void The_icns_holds_nothing_else_and_its_256_is_the_window_icon_itself()
    {
        var entries = IcnsEntries(File.ReadAllBytes(Path.Combine(Contents, "Resources", "Pastimes.icns")));
        var windowIcon = File.ReadAllBytes(Path.Combine(PlayersPackage.Root, "src", "Pastimes", "assets", "icon", "pastimes.png"));

        // Sorting both sides makes the order in the file irrelevant, while a missing, extra or
        // repeated type still shows.
        Assert.Equal(IconTypes.Select(row => (string)row[0]).Order(), entries.Select(e => e.Type).Order());
        // Compared byte for byte, so changing the window icon without rebuilding the icns fails
        // here.
        Assert.Equal(windowIcon, Assert.Single(entries, e => e.Type == "ic08").Image);
    }

    [Fact]
    public void The_program_and_its_libraries_are_in_MacOS_and_what_it_reads_in_Resources()
    {
        // These lists are exact, so a stray file fails. Names sorts by character code, which puts
        // capitals before the underscore and the underscore before small letters.
        Assert.Equal(["Info.plist", "MacOS", "Resources", "_CodeSignature"], Names(Contents));
        Assert.Equal(["HangmanPhrases", "Pastimes.icns", "assets"], Names(Path.Combine(Contents, "Resources")));
        var macos = Path.Combine(Contents, "MacOS");
        Assert.Equal(["Pastimes", "arm64", "x86_64"], Names(macos));
        foreach (var architecture in new[] { "arm64", "x86_64" })
        {
            var program = Names(Path.Combine(macos, architecture));
            // The folder's names are the superset here: the five listed must be present and others
            // may be.
            Assert.Subset(program.ToHashSet(), new HashSet<string> { "Pastimes.dll", "Pastimes.runtimeconfig.json", "libcoreclr.dylib", "libhostfxr.dylib", "libraylib.dylib" });
            // These have their place elsewhere: the program one folder up, the data in Resources,
            // the install note beside the app.
            Assert.DoesNotContain(program, name => name is "Pastimes" or "assets" or "HangmanPhrases" or "INSTALL.txt");
            // Both architectures must resolve to the one Resources folder, since the data is
            // shipped once.
            Assert.Equal(Path.Combine(Contents, "Resources"), AppFolders.ResourcesFor(Path.Combine(macos, architecture)));
        }

        // Where the app, started from the bundle, looks: it finds every asset as built, and the phrases.
        var resources = AppFolders.ResourcesFor(Path.Combine(macos, "arm64"));
        var check = new AssetCheck(Path.Combine(resources, "assets"), AssetManifest.Entries);
        foreach (var (asset, _) in AssetManifest.Entries)
        {
            // A null result means the asset was refused, and the problem text then says why.
            Assert.True(check.Read(Path.Combine(check.Folder, asset), out var problem) is not null, $"{asset} {problem}");
        }

        Assert.True(File.Exists(Path.Combine(resources, "HangmanPhrases", "0 - List Of Phrase Categories")));
        Assert.Empty(Directory.EnumerateFiles(resources, "*.ico", SearchOption.AllDirectories));
    }

    [Theory]
    [MemberData(nameof(Architectures))]
    public void The_program_is_universal_each_slice_starting_the_runtime_in_its_own_folder(string architecture, uint cpuType)
    {
        var slices = CodeSignature.Slices(File.ReadAllBytes(Path.Combine(Contents, "MacOS", "Pastimes")));

        // Sorted by number, x86_64 comes before arm64, so the order of the slices in the file does
        // not matter.
        Assert.Equal([CodeSignature.X86_64, CodeSignature.Arm64], slices.Select(s => s.CpuType).Order());
        var slice = Assert.Single(slices, s => s.CpuType == cpuType).Slice;
        // Searches the slice's raw bytes for the path as a C string. The closing zero byte keeps a
        // longer path that merely begins the same from matching.
        Assert.True(slice.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(architecture + "/Pastimes.dll\0")) >= 0, $"the {architecture} slice does not start {architecture}/Pastimes.dll");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Contents, "MacOS", architecture), "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            // Slices would split a universal file, so this is ruled out before the single CPU type
            // is compared.
            Assert.False(CodeSignature.IsUniversal(bytes), $"{file} is universal");
            if (CodeSignature.IsMachO(bytes))
            {
                Assert.Equal(cpuType, Assert.Single(CodeSignature.Slices(bytes)).CpuType);
            }
        }
    }

    [SkippableFact]
    public void The_disk_image_holds_the_app_and_the_install_note_as_built_with_the_program_executable()
    {
        MachineRequirement.Require(Tools.OnPath("isoinfo") ? null : "isoinfo is not installed (apt-get install genisoimage)", "The disk image's check");
        var note = File.ReadAllText(Path.Combine(Stage, "INSTALL.txt"));
        var image = Path.Combine(PlayersPackage.Root, "artifacts", "Pastimes-osx-universal.dmg");

        // Rock Ridge (-R) supplies the long names and Unix permissions that the patterns below
        // look for.
        var (_, listing, _) = BuiltProgram.Run(BuiltProgram.Command("isoinfo", "-R", "-l", "-i", image));
        // Binary, so hashed on its way out.
        var (_, program, _) = BuiltProgram.Run(BuiltProgram.Command("bash", "-c", "isoinfo -R -x /Pastimes.app/Contents/MacOS/Pastimes -i \"$0\" | sha256sum", image));

        Assert.Contains("Directory listing of /Pastimes.app/Contents/MacOS/x86_64/", listing, StringComparison.Ordinal);
        // The leading hyphen means a regular file, so the folder of the app cannot match. All
        // three execute bits must be set, or the program would not start from the image.
        Assert.Matches(@"(?m)^-r-xr-xr-x .* Pastimes\s*$", listing);
        Assert.Matches(@"(?m)^-r--r--r-- .* INSTALL\.txt\s*$", listing);
        // sha256sum prints the hash first and a name after it, hence the comparison of the start
        // only.
        Assert.StartsWith(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(Contents, "MacOS", "Pastimes")))), program, StringComparison.Ordinal);
        // The signature is ad hoc, so a downloaded copy stays quarantined by macOS until the
        // player clears it; the note has to give the exact command.
        Assert.Contains("xattr -dr com.apple.quarantine /Applications/Pastimes.app", note, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_is_signed_ad_hoc_as_the_bundle_and_seals_every_file_in_it()
    {
        foreach (var (_, slice) in CodeSignature.Slices(File.ReadAllBytes(Path.Combine(Contents, "MacOS", "Pastimes"))))
        {
            var program = CodeSignature.Read(slice);
            Assert.Equal(BundleIdentifier, program.Identifier);
            // Equality, not a bit test, so any further flag, the linker's included, fails.
            Assert.Equal(CodeSignature.AdHoc, program.Flags);
            Assert.Equal(CodeSignature.MainBinary, program.ExecutableSegmentFlags);
            Assert.True(program.Version >= 0x20400, "a code directory without the executable segment");
        }

        Assert.Empty(BundleSeal.Problems(App));
    }

    [Fact]
    public void Every_library_inside_carries_a_signature_of_its_own()
    {
        // Files directly in MacOS are skipped: the main program is there, it is universal, and the
        // test of the seal covers it.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Contents, "MacOS"), "*", SearchOption.AllDirectories).Where(f => Path.GetDirectoryName(f) != Path.Combine(Contents, "MacOS")))
        {
            var bytes = File.ReadAllBytes(file);
            if (CodeSignature.IsMachO(bytes))
            {
                var code = CodeSignature.Read(bytes);
                // Only the linker's signature, which raylib ships with, is not one a bundle may seal.
                Assert.True((code.Flags & CodeSignature.LinkerSigned) == 0, $"{Path.GetFileName(file)} is only signed by the linker");
                Assert.True(code.InsideLinkEdit, $"{Path.GetFileName(file)}: the signature is not inside __LINKEDIT");
                // FirstBadPage first asserts that the directory covers the code, so a signature
                // that hashes too few pages fails here too.
                Assert.Equal(-1, code.FirstBadPage());
            }
        }
    }

    /// <summary>
    /// A null offset appends a newline, which creates added.txt because it does not exist yet; a
    /// number flips the byte at that position. The offset must lie inside the file and leave the
    /// headers readable, or the check would throw instead of reporting. In the thin libraylib,
    /// 0x4000 begins page 4 of 4 KiB pages; its code directory is untouched, so the cdhash still
    /// matches and only the page hashes reveal the change.
    /// </summary>
    public static TheoryData<string, int?> Tampering => new()
    {
        { "Resources/HangmanPhrases/Animals", null },
        { "Resources/assets/added.txt", null },
        { "Info.plist", null },
        { BundleSeal.ResourceSeal, null },
        { "MacOS/Pastimes", 0x5000 },
        { "MacOS/arm64/libraylib.dylib", 0x4000 },
        { "MacOS/x86_64/libraylib.dylib", 0x4000 },
        { "MacOS/arm64/Pastimes.dll", 0x200 },
    };

    /// <summary>The check itself, on a copy: each change to a bundle file is caught and named.</summary>
    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_changed_or_added_file_breaks_the_seal(string file, int? flipAt)
    {
        // The staged bundle is shared with the other tests, so the damage is done to a copy that
        // is deleted afterwards.
        using var copy = new TempFolder();
        var app = Path.Combine(copy.Path, "Pastimes.app");
        CopyFolder(App, app);
        var path = Path.Combine(app, "Contents", file);
        if (flipAt is { } at)
        {
            var bytes = File.ReadAllBytes(path);
            // Inverting all eight bits is certain to change the byte, whatever it was, and keeps
            // the file's length.
            bytes[at] ^= 0xFF;
            File.WriteAllBytes(path, bytes);
        }
        else
        {
            // A trailing newline alters the hash yet leaves a text property list readable, so the
            // check gets as far as naming it.
            File.AppendAllText(path, "\n");
        }

        // Looks for the file's own name, so a problem reported only about some other file does not
        // count as a catch.
        Assert.Contains(BundleSeal.Problems(app), p => p.Contains(file, StringComparison.Ordinal));
    }

    private static List<(string Type, byte[] Image)> IcnsEntries(byte[] icns)
    {
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8), "no icns magic");
        // The header's big-endian length counts the whole file, so a truncated or padded icns
        // fails before any entry is read.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, byte[])>();
        // Begins after the magic and the total length, four bytes each. The step is in the body
        // because entries vary in size.
        for (var at = 8; at < icns.Length;)
        {
            // Each entry: its type, its length counting these 8 bytes, its data.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Nine is the 8-byte header plus at least one byte of data. The range also guarantees
            // that the loop advances and the slice stays inside the array: an entry at 8 with
            // length 108 has its data at 16 to 115, and the next begins at 116.
            Assert.InRange(length, 9, icns.Length - at);
            entries.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }

        return entries;
    }

    /// <summary>
    /// Names of files and folders directly inside, not deeper, in an order that does not depend on
    /// the machine's culture.
    /// </summary>
    private static string[] Names(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Copies recursively and does not overwrite, so the target has to be new or empty.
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
