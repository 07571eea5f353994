using System.Diagnostics;
using System.Text.RegularExpressions;
using Pastimes.Desktop;
using Pastimes.Tests.Packaging;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The Windows installer under Wine, as a player (or a script) runs it silently: what it leaves in
/// Apps, the Start menu and the data folder after installing, after playing and after removing.
/// </summary>
[Collection(WineStartAndEndCollection.Name)]
[Trait("Category", "Window")]
[Trait("Category", "Wine")]
public sealed partial class WineInstallerWindowTests(VirtualDisplay display, Wine wine) : IDisposable
{
    private const string UninstallKey = @"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Pastimes";

    private string Profile => Wine.UnixPath($@"C:\users\{Environment.UserName}");

    /// <summary>Where the installer puts the program: the Windows name, and this machine's.</summary>
    private static string InstalledOnC => $@"C:\users\{Environment.UserName}\AppData\Local\Programs\Pastimes";

    private string Installed => Wine.UnixPath(InstalledOnC);

    private string Shortcut => Path.Combine(Profile, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Pastimes.lnk");

    private string DataFolder => Path.Combine(Profile, "AppData", "Local", Pastimes.Desktop.DataFolder.AppName);

    [SkippableFact]
    public void A_silent_install_adds_the_shortcut_and_the_Apps_entry_and_a_silent_removal_takes_them_and_leaves_the_saved_data()
    {
        var launcher = wine.Launcher(display);
        RemoveWhatAnEarlierRunLeft();
        var installer = Path.Combine(PlayersPackage.Stage("win-x64"), "..", "..", "Pastimes-win-x64-setup.exe");

        Assert.Equal(0, wine.RunWindowsProgram(installer, "/S").ExitCode);

        var entry = UninstallEntry();
        Assert.NotNull(entry);
        var version = typeof(CommandLine).Assembly.GetName().Version!.ToString(3);
        Assert.Equal("Pastimes", entry["DisplayName"]);
        Assert.Equal(version, entry["DisplayVersion"]);
        var program = InstalledOnC + @"\Pastimes.exe";
        Assert.Equal(program + ",0", entry["DisplayIcon"], ignoreCase: true);
        var folderKiB = new DirectoryInfo(Installed).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) / 1024;
        Assert.InRange(Convert.ToInt64(entry["EstimatedSize"], 16), folderKiB * 9 / 10, folderKiB * 11 / 10);
        var uninstaller = Path.Combine(Installed, "Uninstall Pastimes.exe");
        Assert.Equal($"\"{InstalledOnC}\\Uninstall Pastimes.exe\" /S", entry["QuietUninstallString"], ignoreCase: true);

        var link = ShellLink.Read(Shortcut);
        Assert.Equal(program, link.Target, ignoreCase: true);
        Assert.Equal(program, link.IconLocation, ignoreCase: true);
        Assert.Equal(0, link.IconIndex);
        Assert.False(Directory.Exists(DataFolder), "installing made the data folder, which the first start makes");

        using (var app = AppWindow.Open(display, "Start Menu", dataDirectory: DataFolder, launcher: launcher with { LeadingArguments = [Wine.UnixPath(link.Target)] }))
        {
            app.WaitForLog("Screen loaded: Start Menu");
        }

        var saved = Directory.GetFiles(DataFolder).Select(Path.GetFileName).Order().ToArray();
        Assert.NotEmpty(saved);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PASTIMES_SIGN_PFX")))
        {
            Authenticode.AssertSignedBy(uninstaller, Authenticode.Certificate());
        }

        Assert.Equal(0, wine.RunWindowsProgram(uninstaller, "/S").ExitCode);

        // The uninstaller runs on as a copy of itself in the temp folder, so that it can remove itself.
        var waited = Stopwatch.StartNew();
        while (Directory.Exists(Installed) && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(200);
        }

        Assert.False(Directory.Exists(Installed), "the program's folder is still there");
        Assert.Null(UninstallEntry());
        Assert.False(File.Exists(Shortcut), "the Start-menu shortcut is still there");
        Assert.Equal(saved, Directory.GetFiles(DataFolder).Select(Path.GetFileName).Order().ToArray());
    }

    public void Dispose()
    {
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }

    /// <summary>The values of the uninstall entry, as reg prints them; null when there is no entry.</summary>
    private Dictionary<string, string>? UninstallEntry()
    {
        var (exitCode, output) = wine.RunWindowsProgram("reg", "query", UninstallKey);
        if (exitCode != 0)
        {
            return null;
        }

        return RegistryValue().Matches(output).ToDictionary(m => m.Groups["name"].Value, m => m.Groups["value"].Value.TrimEnd('\r'));
    }

    /// <summary>A failed run may have left the program installed or its data behind.</summary>
    private void RemoveWhatAnEarlierRunLeft()
    {
        wine.RunWindowsProgram("reg", "delete", UninstallKey, "/f");
        foreach (var folder in new[] { Installed, DataFolder })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        File.Delete(Shortcut);
    }

    // reg query prints each value as "    Name    REG_TYPE    data".
    [GeneratedRegex(@"^ {4}(?<name>\S[^\r\n]*?) {4}REG_\w+ {4}(?<value>[^\r\n]*)", RegexOptions.Multiline)]
    private static partial Regex RegistryValue();
}
