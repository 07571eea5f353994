/*
 * Checks the package at three depths: lintian reads the .deb, two tests look into its unpacked
 * tree, and one installs it with apt-get and purges it. Deb stages the package for this machine's
 * architecture and gives its path; Extracted unpacks that once for both tree tests, so they must
 * only read the folder. Tests that need a tool or root ask for it before they touch either, so an
 * unmet requirement costs no packaging work.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// The Debian package as apt installs it: its files where Debian and the desktops look, checked by
/// Debian's own lintian and AppStream's validator, and installed and removed for real where root may.
/// </summary>
[Collection(PackagesCollection.Name)]
[Trait("Category", "Package")]
public sealed class DebianPackageTests
{
    /// <summary>
    /// Names the metainfo file, the menu entry and the icons, and must equal the id inside the
    /// metainfo.
    /// </summary>
    private const string Id = "org.pastimes.Pastimes";

    /// <summary>
    /// Unpacked at first use and shared afterwards. A failure is kept by Lazy too, so each test
    /// that reads the value fails with the same exception.
    /// </summary>
    private static readonly Lazy<string> Extracted = new(() =>
    {
        var folder = Path.Combine(PlayersPackage.Root, "artifacts", "package", "deb-extracted");
        if (Directory.Exists(folder))
        {
            // Files left from an earlier package could otherwise satisfy the existence checks
            // after the package stopped shipping them.
            Directory.Delete(folder, recursive: true);
        }

        var (exitCode, output) = Run("dpkg-deb", "--extract", Deb, folder);
        Assert.True(exitCode == 0, output);
        return folder;
    });

    private static string Deb
    {
        get
        {
            var rid = RuntimeInformation.RuntimeIdentifier;
            PlayersPackage.Stage(rid);
            // Only the end of the runtime identifier matters: linux-arm64 gives arm64, linux-x64
            // gives amd64, Debian's name for it.
            var arch = rid.EndsWith("arm64", StringComparison.Ordinal) ? "arm64" : "amd64";
            return Path.Combine(PlayersPackage.Root, "artifacts", $"pastimes_{Version}_{arch}.deb");
        }
    }

    private static string Version => typeof(CommandLine).Assembly.GetName().Version!.ToString(3);

    [SkippableFact]
    public void Lintian_finds_no_errors()
    {
        Require("lintian");

        // The exit code is dropped on purpose: the lines decide, and only those marked as errors
        // count.
        var (_, output) = Run("lintian", "--no-tag-display-limit", Deb);

        // Warnings are known and listed where the package is described; an error is a fault.
        Assert.DoesNotContain(output.Split('\n'), line => line.StartsWith("E: ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_AppStream_description_is_valid_and_names_this_release_and_the_menu_entry()
    {
        Require("appstreamcli");
        var metainfo = Path.Combine(Extracted.Value, "usr", "share", "metainfo", Id + ".metainfo.xml");

        var (exitCode, output) = Run("appstreamcli", "validate", "--no-net", metainfo);

        Assert.True(exitCode == 0, output);
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Id, component.Element("id")!.Value);
        // Reads the first release element, so the current version has to head the list.
        Assert.Equal(Version, (string?)component.Descendants("release").First().Attribute("version"));
        Assert.All(component.Descendants("screenshot"), s => Assert.False(string.IsNullOrWhiteSpace(s.Element("caption")?.Value)));
        Assert.NotNull(component.Element("content_rating"));
        var launchable = component.Element("launchable")!.Value;
        Assert.True(File.Exists(Path.Combine(Extracted.Value, "usr", "share", "applications", launchable)), launchable + " is not in the package");
    }

    [SkippableFact]
    public void The_program_is_linked_from_the_path_and_the_menu_entry_starts_it_with_its_icon_at_every_size()
    {
        var root = Extracted.Value;
        foreach (var link in new[] { "usr/bin/pastimes", "usr/games/pastimes" })
        {
            // LinkTarget is the link's own text. Being relative, it resolves from usr/bin to
            // usr/lib/pastimes/Pastimes both in the unpacked tree and once installed.
            Assert.Equal("../lib/pastimes/Pastimes", new FileInfo(Path.Combine(root, link)).LinkTarget);
        }

        Assert.True(File.Exists(Path.Combine(root, "usr", "lib", "pastimes", "assets", "icon", "pastimes.png")));
        var entry = File.ReadAllLines(Path.Combine(root, "usr", "share", "applications", Id + ".desktop"));
        // Compared as a whole line, so an Exec with extra arguments would fail.
        Assert.Contains("Exec=pastimes", entry);
        Assert.Contains("Icon=" + Id, entry);
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");
            Assert.True(File.Exists(icon), $"no {size}x{size} icon");
            // Read from the image's header, so an icon of another size filed in this folder is
            // caught.
            Assert.Equal((size, size), IconImage.Size(File.ReadAllBytes(icon)));
        }
    }

    [SkippableFact]
    public void Installed_by_apt_it_runs_from_the_path_and_removing_it_takes_its_files_away()
    {
        MachineRequirement.Require(Environment.IsPrivilegedProcess && Tools.OnPath("apt-get") ? null : "installing a package takes apt-get and root", "The package's install test");
        var deb = Deb;
        // Other runs on this machine may be installing too: apt waits its turn for the lock.
        string[] apt = ["-y", "-q", "-o", "DPkg::Lock::Timeout=300"];

        var (installed, said) = Run("apt-get", [.. apt, "install", "--no-install-recommends", deb]);
        Assert.True(installed == 0, said);
        // The purge sits in the finally block so that a failed check does not leave the package
        // installed on the machine.
        try
        {
            var (exitCode, output) = Run("pastimes", "--version");
            Assert.Equal(0, exitCode);
            Assert.Equal(typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion, output.Trim());
            Assert.True(File.Exists($"/usr/share/icons/hicolor/512x512/apps/{Id}.png"), "the icon is not in the theme");
        }
        finally
        {
            var (removed, told) = Run("apt-get", [.. apt, "purge", "pastimes"]);
            Assert.True(removed == 0, told);
        }

        Assert.False(Directory.Exists("/usr/lib/pastimes"), "/usr/lib/pastimes is still there");
        Assert.False(File.Exists("/usr/share/applications/" + Id + ".desktop"), "the menu entry is still there");
        // Path.Exists is also true for a link whose target is gone, so a link left behind is
        // noticed.
        Assert.False(Path.Exists("/usr/bin/pastimes"), "/usr/bin/pastimes is still there");
    }

    private static void Require(string tool) =>
        MachineRequirement.Require(Tools.OnPath(tool) ? null : tool + " is not installed", "The Debian package's checks");

    private static (int ExitCode, string Output) Run(string file, params string[] arguments)
    {
        // Six minutes outlasts the 300 seconds apt may wait for its lock. The two streams are
        // joined so that a failure message shows whatever the tool printed, on either.
        var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.Command(file, arguments), TimeSpan.FromMinutes(6));
        return (exitCode, output + error);
    }
}
