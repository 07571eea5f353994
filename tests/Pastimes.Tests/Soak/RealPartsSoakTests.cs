using Pastimes.Desktop;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Soak;

/// <summary>
/// A short soak on the desktop's own parts: the file store and debug log in a folder of the test's,
/// phrase files read from it, and the sound layer through a missing device, one that never
/// answers, and a real one on a PulseAudio server of the soak's that is killed under it.
/// </summary>
public sealed class RealPartsSoakTests : IDisposable
{
    private const int Steps = 6_000;

    private const string Phrase = "SOAKED IN THE FOLDER";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void A_random_player_on_the_real_files_and_a_failing_sound_device_meets_no_fault()
    {
        MachineRequirement.Require(Tools.OnPath("pulseaudio") ? null : "pulseaudio is not installed (apt-get install pulseaudio)", "The soak on the desktop's own parts");

        // Phrase files of the test's own: what Hangman plays can only have come from this folder.
        var phrases = Directory.CreateDirectory(_folder["resources/HangmanPhrases"]).FullName;
        File.WriteAllText(Path.Combine(phrases, "0 - List Of Phrase Categories"), "Planted\n");
        File.WriteAllText(Path.Combine(phrases, "Planted"), Phrase + "\n");
        var seed = TestSeed.Base;

        var result = Pastimes.Tests.Support.Soak.Run(Steps, seed, real: true, folder: _folder.Path);

        var replay = $"replay the seed with: {Pastimes.Tests.Support.Soak.ReplayCommand(Steps, seed, real: true)}";
        Assert.True(result.Exceptions == 0, $"Seed {seed} met {result.Exceptions} faults; {replay}\n{string.Join("\n", result.Failures)}");
        var real = Assert.IsType<RealRun>(result.Real);

        // The game's saves went to store.json, and a new start reads them back.
        Assert.True(real.Saves > 0, "the store was never saved");
        Assert.True(result.HardPause is { Fault: null, FramesAsked: > 0 }, $"The hard Battleships pause: {result.HardPause}");
        var data = _folder["data"];
        Assert.Equal("Planted", new FileStore(data, new CapturedLog(), new ManualClock()).Get(SaveLoad.hangmanSelectedCategoryKey));

        var log = File.ReadAllLines(Path.Combine(data, FileDebugLog.FileName));
        Assert.Contains("Screen loaded: Hangman", log);
        Assert.Contains("hangmanPhrase = " + Phrase, log);
        Assert.DoesNotContain(log, line => line.StartsWith("hangmanPhrase = ", StringComparison.Ordinal) && line != "hangmanPhrase = " + Phrase);

        // Each fault of the device really happened, and the layer said so in its plain lines.
        Assert.Null(real.NotDying);
        Assert.Contains(real.SoundEvents, e => e.EndsWith("the sound server is killed", StringComparison.Ordinal));
        Assert.Contains("No audio device: playing silently", log);
        Assert.Contains("The sound device did not open within 3 s: playing silently", log);
        Assert.Contains("The sound device did not close within 2 s: leaving without it", log);
    }
}
