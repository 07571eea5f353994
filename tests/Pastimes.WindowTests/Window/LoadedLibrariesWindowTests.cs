using Pastimes.Shell;

namespace Pastimes.Tests.Window;

/// <summary>
/// What the running app maps into its memory. The asset check is a guard against damaged files,
/// so it needs no cryptography; a crypto library loaded at start costs resident memory and start-up
/// time, as a runtime and a JIT would.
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

        var mapped = Mapped(app);
        Assert.Contains(mapped, f => f.StartsWith("libpulse", StringComparison.Ordinal));
        Assert.DoesNotContain(mapped, f => f.StartsWith("libcrypto", StringComparison.Ordinal)
            || f.StartsWith("libssl", StringComparison.Ordinal)
            || f.StartsWith("System.Security.Cryptography", StringComparison.Ordinal)
            || f.StartsWith("libSystem.Security.Cryptography", StringComparison.Ordinal));
    }

    /// <summary>
    /// The players' Linux package is native code: it starts without a runtime host to find, a
    /// runtime to load or a JIT compiling anything, which is most of a .NET program's start.
    /// </summary>
    [SkippableFact]
    public void The_players_package_runs_as_native_code_with_no_JIT_or_runtime_host()
    {
        using var app = AppWindow.Open(display, ScreenNames.StartMenu);
        app.WaitForIntro();
        app.WaitUntilQuiet();

        var mapped = Mapped(app);
        Assert.Contains(mapped, f => f.StartsWith("libraylib", StringComparison.Ordinal));
        Assert.DoesNotContain(mapped, f => f is "libclrjit.so" or "libcoreclr.so" or "libhostfxr.so" or "libhostpolicy.so" or "System.Private.CoreLib.dll");
    }

    public void Dispose() => _sink.Dispose();

    /// <summary>The names of the files the running app has mapped.</summary>
    private static HashSet<string> Mapped(AppWindow app) =>
        File.ReadLines($"/proc/{app.Process.Id}/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length >= 6)
            .Select(f => Path.GetFileName(f[5]))
            .ToHashSet(StringComparer.Ordinal);
}
