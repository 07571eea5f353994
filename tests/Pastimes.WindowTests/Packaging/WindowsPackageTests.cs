/*
 * Checks the packaged Windows program through the resources embedded in its executable. The tests
 * for icon, version and manifest share one lazily read dictionary keyed by resource type and id,
 * so the first of them to run stages the package and the others reuse the bytes. What they find is
 * compared with fixed values, with the window icon in the source tree and with the version of the
 * app assembly loaded in this test process. The signature test instead works on files under the
 * artifacts folder and does not use the dictionary.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using System.Xml.Linq;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>What Windows shows of <c>Pastimes.exe</c> as players download it: its icon and its version resource.</summary>
[Collection(PackagesCollection.Name)]
[Trait("Category", "Package")]
public sealed class WindowsPackageTests
{
    /// <summary>
    /// Lazy keeps the factory's exception as well as its value, so if staging or parsing fails,
    /// each test that reads this fails with the same error and nothing is retried.
    /// </summary>
    private static readonly Lazy<Dictionary<(int Type, int Id), byte[]>> Resources =
        new(() => PeResources.Read(Path.Combine(PlayersPackage.Stage("win-x64"), "Pastimes", "Pastimes.exe")));

    [SkippableTheory]
    [InlineData("package/win-x64/Pastimes/Pastimes.exe")]
    [InlineData("Pastimes-win-x64-setup.exe")]
    public void Given_a_certificate_the_program_and_the_installer_carry_its_valid_signature(string file)
    {
        // Asked for before staging, so if this call throws, no time goes into a build.
        var certificate = Authenticode.Certificate();
        // Called for its effect only: the files must exist before they are checked, and the
        // installer lies outside the folder this returns.
        PlayersPackage.Stage("win-x64");

        Authenticode.AssertSignedBy(Path.Combine(PlayersPackage.Root, "artifacts", file), certificate);
    }

    [Fact]
    public void The_icon_holds_each_size_Explorer_picks_from_each_drawn_at_its_own_size()
    {
        // Assert.Single also fails on a second icon group, so there is no doubt about which group
        // is being checked.
        var group = Assert.Single(Resources.Value, r => r.Key.Type == PeResources.GroupIcon).Value;
        // GRPICONDIR: reserved, type 1 (icons), count; then 14-byte entries naming RT_ICON resources by id.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // The entries follow the 6-byte header, so the third one (i = 2) starts at 6 + 14 * 2
            // = 34. Within an entry, width is at 0, height at 1, bits per pixel at 6, byte count
            // at 8 and icon id at 12.
            var entry = group.AsSpan(6 + 14 * i);
            // One byte can't hold 256, so the format writes that side as 0.
            var side = entry[0] == 0 ? 256 : entry[0];
            var bytes = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);

            Assert.True(Resources.Value.TryGetValue((PeResources.Icon, id), out var image), $"the group names icon {id}, which is not there");
            Assert.Equal(side, entry[1] == 0 ? 256 : entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            Assert.Equal(bytes, image.Length);
            // The entry only claims a size; this compares it with the size found in the image
            // itself.
            Assert.Equal((side, side), IconImage.Size(image));
            sizes.Add(side);
        }

        // The whole list is compared, so a missing, extra or repeated size fails, as does a group
        // with no entries.
        Assert.Equal([16, 24, 32, 48, 64, 256], sizes.Order());
    }

    [Fact]
    public void The_256_pixel_icon_is_the_window_icon_itself()
    {
        var windowIcon = File.ReadAllBytes(Path.Combine(PlayersPackage.Root, "src", "Pastimes", "assets", "icon", "pastimes.png"));

        // Compared byte for byte: the same picture encoded again as a different PNG would not
        // match.
        Assert.Contains(Resources.Value, r => r.Key.Type == PeResources.Icon && r.Value.AsSpan().SequenceEqual(windowIcon));
    }

    [Fact]
    public void The_version_resource_names_the_product_and_the_version_the_program_prints()
    {
        var app = typeof(CommandLine).Assembly;
        var printed = app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        var version = app.GetName().Version!;

        var resource = VersionResource.Read(Assert.Single(Resources.Value, r => r.Key.Type == PeResources.Version).Value);

        Assert.Equal("Pastimes", resource.Strings["ProductName"]);
        Assert.Equal("Pastimes: four classic games", resource.Strings["FileDescription"]);
        Assert.Equal(printed, resource.Strings["ProductVersion"]);
        Assert.Equal(version.ToString(), resource.Strings["FileVersion"]);
        Assert.Equal(version, resource.FileVersion);
        Assert.StartsWith(version.ToString(3), printed, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(resource.Strings["LegalCopyright"]));
        Assert.Equal("Pastimes.exe", resource.Strings["InternalName"]);
        Assert.Equal("Pastimes.exe", resource.Strings["OriginalFilename"]);
    }

    [Fact]
    public void The_manifest_names_the_app_asks_for_no_elevation_and_declares_per_monitor_drawing_and_Windows_10_and_11()
    {
        var text = Encoding.UTF8.GetString(Assert.Single(Resources.Value, r => r.Key.Type == PeResources.Manifest).Value);
        // GetString keeps a leading byte order mark as a character, and the XML parser would
        // reject it.
        var manifest = XDocument.Parse(text.TrimStart('\uFEFF')).Root!;
        XNamespace v1 = "urn:schemas-microsoft-com:asm.v1";
        XNamespace v3 = "urn:schemas-microsoft-com:asm.v3";
        XNamespace compatibility = "urn:schemas-microsoft-com:compatibility.v1";
        XNamespace settings2016 = "http://schemas.microsoft.com/SMI/2016/WindowsSettings";

        var identity = manifest.Element(v1 + "assemblyIdentity")!;
        Assert.Equal("org.pastimes.Pastimes", (string?)identity.Attribute("name"));
        Assert.Equal(typeof(CommandLine).Assembly.GetName().Version!.ToString(), (string?)identity.Attribute("version"));
        Assert.Equal("amd64", (string?)identity.Attribute("processorArchitecture"));
        Assert.Equal("asInvoker", (string?)manifest.Descendants(v3 + "requestedExecutionLevel").Single().Attribute("level"));

        // Windows 10 and 11 both go by this id.
        Assert.Contains("{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}", manifest.Descendants(compatibility + "supportedOS").Select(e => (string?)e.Attribute("Id")));
        // The value is a list in order of preference, and Windows takes the first entry it knows,
        // so PerMonitorV2 has to lead.
        var awareness = manifest.Descendants(settings2016 + "dpiAwareness").Single().Value.Split(',', StringSplitOptions.TrimEntries);
        Assert.Equal("PerMonitorV2", awareness[0]);
    }
}
