using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SoundWindowTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The click peaks near -6 dBFS and plays at half volume under a listener volume of one half:
    /// over a recording of about 1.5 s that is an RMS near 0.004. Silence on a null sink is 0.
    /// </summary>
    private const double HeardAbove = 0.001;
    private const double SilentBelow = 0.0002;

    private readonly NullSink _sink = new();

    [SkippableFact]
    public void AStartMenuClickIsHeardAndSilentWithMenuSoundsOff()
    {
        _sink.Require();
        var settings = Layout.Of("Settings");
        var menu = Layout.Of("Start Menu");

        using var app = AppWindow.Open(display, "Settings", environment: _sink.Environment);
        app.WaitForLog("Screen loaded: Settings");
        app.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
        Thread.Sleep(300);
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("No audio device", StringComparison.Ordinal));

        app.Click(settings["Music Toggle"]);
        ToTheStartMenu(app, settings);
        var heard = _sink.RecordRms(() => ClickSettings(app, menu));

        app.Click(settings["Menu Sounds Toggle"]);
        ToTheStartMenu(app, settings);
        var silent = _sink.RecordRms(() => ClickSettings(app, menu));

        output.WriteLine($"RMS with menu sounds on: {heard:0.000000}, off: {silent:0.000000}");
        Assert.True(heard > HeardAbove, $"The click was not heard: RMS {heard}");
        Assert.True(silent < SilentBelow, $"The click sounded with menu sounds off: RMS {silent}");
    }

    public void Dispose() => _sink.Dispose();

    private static void ToTheStartMenu(AppWindow app, Layout settings)
    {
        var loads = app.LogLines.Count(l => l == "Screen loaded: Start Menu");
        app.Click(settings["Menu"]);
        app.WaitForLog(_ => app.LogLines.Count(l => l == "Screen loaded: Start Menu") > loads, "the start menu again");

        // The intro ends with a whoosh of its own; the measured click comes after it has died away.
        Thread.Sleep(2500);
    }

    private static void ClickSettings(AppWindow app, Layout menu)
    {
        var loads = app.LogLines.Count(l => l == "Screen loaded: Settings");
        app.Click(menu["Settings"]);
        app.WaitForLog(_ => app.LogLines.Count(l => l == "Screen loaded: Settings") > loads, "the settings screen");
        Thread.Sleep(800);
    }
}
