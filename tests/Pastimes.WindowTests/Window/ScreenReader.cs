using System.Diagnostics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Debian's Orca on a test's accessibility bus, in a home of its own, speaking through
/// speech-dispatcher to an output module that writes each utterance as a line of a file instead of
/// sound: what a listener would hear, word for word. speech-dispatcher's sound goes to libao's null
/// driver, as the machine may have no sound card.
/// </summary>
internal sealed class ScreenReader : IDisposable
{
    private const string Orca = "/usr/bin/orca";
    private const string SpeechDispatcher = "/usr/bin/speech-dispatcher";
    private const string WritingModule = "/usr/lib/speech-dispatcher-modules/sd_generic";

    private readonly DirectoryInfo _home;
    private readonly string _runtime;
    private readonly string _spoken;
    private readonly Process _orca;

    private ScreenReader(AccessibilityBus bus, VirtualDisplay display)
    {
        _home = Directory.CreateTempSubdirectory("pastimes-orca-");
        _spoken = Path.Combine(_home.FullName, "spoken.txt");
        _runtime = bus.Environment["XDG_RUNTIME_DIR"];
        var config = Path.Combine(_home.FullName, ".config");
        var speech = Directory.CreateDirectory(Path.Combine(config, "speech-dispatcher", "modules")).Parent!.FullName;
        File.WriteAllText(Path.Combine(speech, "speechd.conf"), $"""
            LogLevel 3
            LogDir "{_home.FullName}"
            AudioOutputMethod "libao"
            AddModule "spoken" "sd_generic" "spoken.conf"
            DefaultModule spoken
            DefaultLanguage "en"

            """);

        // The module's command gets each utterance as $DATA, quoted for the shell by the module.
        File.WriteAllText(Path.Combine(speech, "modules", "spoken.conf"), $"""
            GenericExecuteSynth "printf '%s\\n' \'$DATA\' >> {_spoken}"
            GenericLanguage "en" "en" "utf-8"
            AddVoice "en" "MALE1" "spoken"
            DefaultVoice "spoken"

            """);
        File.WriteAllText(Path.Combine(_home.FullName, ".libao"), "default_driver=null\n");

        var start = new ProcessStartInfo(Orca) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (key, value) in bus.Environment)
        {
            start.Environment[key] = value;
        }

        start.Environment["DISPLAY"] = display.Name;
        start.Environment["HOME"] = _home.FullName;
        start.Environment["XDG_CONFIG_HOME"] = config;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home.FullName, ".local", "share");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home.FullName, ".cache");
        start.Environment.Remove("NO_AT_BRIDGE");
        _orca = Process.Start(start)!;
        _orca.BeginOutputReadLine();
        _orca.BeginErrorReadLine();
    }

    /// <summary>Starts Orca; it speaks once it has found the bus and the app that has the focus.</summary>
    public static ScreenReader Start(AccessibilityBus bus, VirtualDisplay display) => new(bus, display);

    public static void RequireTools()
    {
        AccessibilityBus.RequireTools();
        var missing = new[] { Orca, SpeechDispatcher, WritingModule }.FirstOrDefault(f => !File.Exists(f));
        MachineRequirement.Require(
            missing is null ? null : missing + " is not installed (apt-get install orca speech-dispatcher speech-dispatcher-audio-plugins)",
            "The screen reader tests");
    }

    /// <summary>Everything spoken so far, one utterance a line.</summary>
    public string[] Spoken
    {
        get
        {
            if (!File.Exists(_spoken))
            {
                return [];
            }

            using var stream = new FileStream(_spoken, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>
    /// Waits for an utterance after the first <paramref name="after"/> ones; gives its place, for the
    /// next wait to start after it. Fails the test with all that was said when it doesn't come.
    /// </summary>
    public int WaitToHear(Func<string, bool> match, string what, int after = 0, double seconds = 20)
    {
        var found = -1;
        bool Heard()
        {
            var spoken = Spoken;
            found = spoken.Length > after ? Array.FindIndex(spoken, after, s => match(s)) : -1;
            return found >= 0;
        }

        if (!Tools.WaitUntil(Heard, TimeSpan.FromSeconds(seconds)))
        {
            Assert.Fail("Orca did not say " + what + "; it said:\n" + string.Join('\n', Spoken.Skip(after)));
        }

        return found;
    }

    public int WaitToHear(string utterance, int after = 0, double seconds = 20) =>
        WaitToHear(s => s == utterance, '"' + utterance + '"', after, seconds);

    public void Dispose()
    {
        if (!_orca.HasExited)
        {
            _orca.Kill(entireProcessTree: true);
        }

        _orca.WaitForExit(5000);
        _orca.Dispose();

        // Orca spawned speech-dispatcher as a daemon of its own, out of Orca's tree; its pid file names it.
        var pidFile = Path.Combine(_runtime, "speech-dispatcher", "pid", "speech-dispatcher.pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid))
        {
            try
            {
                using var daemon = Process.GetProcessById(pid);
                daemon.Kill(entireProcessTree: true);
                daemon.WaitForExit(5000);
            }
            catch (ArgumentException)
            {
                // It had already left.
            }
        }

        _home.Delete(recursive: true);
    }
}
