using Pastimes.Shell;

namespace Pastimes.Tests.Window;

/// <summary>
/// What the running app maps into its memory. The asset check is a guard against damaged files,
/// so it needs no cryptography; a crypto library loaded at start costs resident memory and start-up time.
/// </summary>
[Trait("Category", "Window")]
public sealed class LoadedLibrariesWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly NullSink _sink = new();

    [SkippableFact]
    public void A_started_app_that_played_a_sound_has_loaded_no_crypto_library()
    {
        _sink.Require();
        var menu = Layout.Of(ScreenNames.StartMenu);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: _sink.Environment);
        app.WaitForIntro();
        _sink.WaitForPlayer();

        // Fonts, the icon, the music and a click's sound have all been through the asset check by now.
        var loads = app.LogLines.Count(l => l == "Screen loaded: Settings");
        app.Click(menu["Settings"]);
        app.WaitForLog("Screen loaded: Settings", times: loads + 1);
        app.WaitUntilQuiet();

        var mapped = File.ReadLines($"/proc/{app.Process.Id}/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length >= 6)
            .Select(f => Path.GetFileName(f[5]))
            .ToHashSet(StringComparer.Ordinal);
        Assert.Contains(mapped, f => f.StartsWith("libpulse", StringComparison.Ordinal));
        Assert.DoesNotContain(mapped, f => f.StartsWith("libcrypto", StringComparison.Ordinal)
            || f.StartsWith("libssl", StringComparison.Ordinal)
            || f.StartsWith("System.Security.Cryptography", StringComparison.Ordinal)
            || f.StartsWith("libSystem.Security.Cryptography", StringComparison.Ordinal));
    }

    public void Dispose() => _sink.Dispose();
}
