using Pastimes;
using Pastimes.Desktop;
using Pastimes.Platform;

// A crude stand-in for the real command line: --screen NAME, --quit-after SECONDS,
// --data-dir DIR, --size WxH, --verbose.
string Option(string name, string fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

var size = Option("--size", "1280x720").Split('x');
var quitAfter = Option("--quit-after", "");
var options = new HostOptions(
    int.Parse(size[0]),
    int.Parse(size[1]),
    quitAfter == "" ? null : double.Parse(quitAfter, System.Globalization.CultureInfo.InvariantCulture),
    Option("--data-dir", Path.Combine(Path.GetTempPath(), "pastimes")),
    args.Contains("--verbose"));

var log = new ConsoleLog();
var audio = new RaylibAudio(log);
var app = new DesktopApplication();
var services = new Services
{
    Store = new StubStore(),
    Resources = new StubResources(),
    Random = new StubRandom(),
    Clock = new StubClock(),
    Adverts = new StubAdverts(),
    Log = log,
    App = app,
    Audio = audio,
};
var runtime = new Runtime(services, Screens.Catalog());
runtime.LoadScreen(Option("--screen", Screens.First));
var host = new DesktopHost(runtime, audio, app, options);
var code = host.Run();
if (options.Verbose && host.FirstFrameAfter is { } first)
{
    Console.Error.WriteLine($"First frame after {first.TotalMilliseconds:0} ms (audio device: {host.AudioOpenTook?.TotalMilliseconds:0} ms)");
}

return code;
