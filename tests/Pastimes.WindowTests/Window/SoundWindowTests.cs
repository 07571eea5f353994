using Pastimes.Shell;
using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class SoundWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// The click peaks near -6 dBFS and plays at half volume under a listener volume of one half:
    /// over a recording of about 1.5 s that is an RMS near 0.004. Silence on a null sink is 0.
    /// </summary>
    private const double HeardAbove = 0.001;
    private const double SilentBelow = 0.0002;

    private static readonly TimeSpan ClickSoundsFor = TimeSpan.FromSeconds(0.8);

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
        _sink.WaitForPlayer();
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

    private void ToTheStartMenu(AppWindow app, Layout settings)
    {
        var intros = app.LogLines.Count(l => l == Animation.IntroPlayedLine);
        app.Click(settings["Menu"]);

        // The intro ends with a whoosh of its own; the measured click comes after it has died away.
        app.WaitForIntro(times: intros + 1);
        _sink.WaitForSilence(SilentBelow);
    }

    private static void ClickSettings(AppWindow app, Layout menu)
    {
        var loads = app.LogLines.Count(l => l == "Screen loaded: Settings");
        app.Click(menu["Settings"]);
        app.WaitForLog("Screen loaded: Settings", times: loads + 1);

        // Not a wait but the rest of the measurement: the click's whole sound, once the screen is open.
        Thread.Sleep(ClickSoundsFor);
    }
}
