/*
 * Runs the app twice on one data folder: the first run loses its sound server to a signal, and the
 * second must still start there and exit with 0.
 */
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The sound server dies, or stops answering, while the app plays to it: the app still ends, and lets go of its folder.</summary>
[Trait("Category", "Window")]
public sealed class SoundServerLossWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly NullSink _sink = new();
    private readonly TempFolder _data = new();

    [SkippableTheory]
    [InlineData("KILL")]
    [InlineData("STOP")]
    public void A_lost_sound_server_holds_neither_the_end_nor_the_lock(string signal)
    {
        display.Require();
        _sink.Require();
        using (var app = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 5", environment: _sink.Environment, dataDirectory: _data.Path))
        {
            _sink.WaitForPlayer();
            // Sent only once the app's stream is playing: KILL ends the server, while STOP leaves
            // it in place but unresponsive.
            _sink.Signal(signal);

            Assert.Equal(0, app.WaitForExit(seconds: 20));
            // Exit code 0 alone would also pass if the loss never reached the sound device's
            // closing.
            Assert.Contains(app.LogLines, l => l.StartsWith("The sound device did not close within", StringComparison.Ordinal));
        }

        // Reuses the folder, but not the environment of the lost server.
        using var next = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 1", dataDirectory: _data.Path);
        Assert.Equal(0, next.WaitForExit(seconds: 20));
    }

    public void Dispose()
    {
        _sink.Dispose();
        _data.Dispose();
    }
}
