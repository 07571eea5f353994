/*
 * Reads the icon and version resources back out of the win-x64 Pastimes.exe and compares them with
 * the app's assembly and its source icon. PeResources extracts the raw resource bytes once for all
 * the tests, then IconImage and VersionResource decode them.
 */
using System.Buffers.Binary;
using System.Reflection;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>What Windows shows of <c>Pastimes.exe</c> as players download it: its icon and its version resource.</summary>
[Collection(PackagesCollection.Name)]
[Trait("Category", "Package")]
public sealed class WindowsPackageTests
{
    /// <summary>
    /// Built and parsed on first use, then shared, so tests must not alter the arrays. Lazy also
    /// keeps an exception from the factory: after a failed build, each test here reports the same
    /// failure.
    /// </summary>
    private static readonly Lazy<Dictionary<(int Type, int Id), byte[]>> Resources =
        new(() => PeResources.Read(Path.Combine(PlayersPackage.Stage("win-x64"), "Pastimes", "Pastimes.exe")));

    [Fact]
    public void The_icon_holds_each_size_Explorer_picks_from_each_drawn_at_its_own_size()
    {
        var group = Assert.Single(Resources.Value, r => r.Key.Type == PeResources.GroupIcon).Value;
        // GRPICONDIR: reserved, type 1 (icons), count; then 14-byte entries naming RT_ICON resources by id.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries follow a 6-byte header, so the third (i = 2) starts at 6 + 28 = 34.
            var entry = group.AsSpan(6 + 14 * i);
            // A side is stored in one byte, which cannot hold 256, so 0 stands for it.
            var side = entry[0] == 0 ? 256 : entry[0];
            var bytes = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);

            Assert.True(Resources.Value.TryGetValue((PeResources.Icon, id), out var image), $"the group names icon {id}, which is not there");
            Assert.Equal(side, entry[1] == 0 ? 256 : entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            // The group entry repeats facts about the image it names; its length and size are
            // checked against the image itself.
            Assert.Equal(bytes, image.Length);
            Assert.Equal((side, side), IconImage.Size(image));
            sizes.Add(side);
        }

        // Sorted first, so the order in the group is free, but the set must match exactly, with no
        // size repeated.
        Assert.Equal([16, 24, 32, 48, 64, 256], sizes.Order());
    }

    [Fact]
    public void The_256_pixel_icon_is_the_window_icon_itself()
    {
        var windowIcon = File.ReadAllBytes(Path.Combine(PlayersPackage.Root, "src", "Pastimes", "assets", "icon", "pastimes.png"));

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
    }
}
