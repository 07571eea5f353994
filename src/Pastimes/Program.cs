using Pastimes;
using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

ParentConsole.Attach();
var start = CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
if (start is null)
{
    return exitCode;
}

var options = start.Host;
// Two copies saving into one folder would each overwrite what the other saved.
// The usual folder unusable (no home, a home that can't be written) is no reason not to play; a
// folder the player named is used or refused, never swapped for another.
var usual = options.DataDirectory == DataFolder.Default();
var inTemp = usual && options.DataDirectory == DataFolder.FallBack();
var claimed = inTemp
    ? DataFolder.TryClaimFallBack(out var claim, out var problem)
    : DataFolder.TryClaim(options.DataDirectory, out claim, out problem);
string? fellBack = inTemp ? $"There is no home folder; the data lives in {DataFolder.FallBack()}." : null;
if (claimed == FolderClaim.Unwritable && usual && !inTemp)
{
    fellBack = $"The data folder {options.DataDirectory} can't be used ({problem}); the data lives in {DataFolder.FallBack()} instead.";
    options = options with { DataDirectory = DataFolder.FallBack() };
    claimed = DataFolder.TryClaimFallBack(out claim, out problem);
}

switch (claimed)
{
    case FolderClaim.HeldByAnotherCopy:
        // A player who started it again most likely wants the window they lost sight of.
        var raised = RunningCopy.AskToRaise(options.DataDirectory);
        Console.Error.WriteLine("Pastimes is already running with the data folder " + options.DataDirectory + ".");
        if (raised)
        {
            Console.Error.WriteLine("Its window was brought forward.");
        }

        return 3;
    case FolderClaim.Impossible or FolderClaim.Unwritable:
        Console.Error.WriteLine($"Pastimes can't lock its data folder {options.DataDirectory} ({problem}), so it could not save safely.");
        return 4;
}

using var folderClaim = claim;

// The log opens its file on its first line: before the display is known, only to say where the data went.
using var log = new FileDebugLog(options.DataDirectory, options.Verbose ? Console.Error : null, folderLock: folderClaim);
if (fellBack is not null)
{
    log.Write(fellBack);
}

if (GraphicalDisplay.Missing() is { } reason)
{
    Console.Error.WriteLine(reason);
    return 1;
}

var clock = new SystemClock();
var audio = new RaylibAudio(log, verbose: options.Verbose);
var app = new DesktopApplication();
var adverts = new OverlayAdverts();
var fonts = new Fonts(log);
var store = new FileStore(options.DataDirectory, log, clock, folderClaim);
using var network = new TcpNetwork(log);
using var relay = new NatsRelay(log);
var services = new Services
{
    Store = store,
    Resources = new FolderResources(log),
    Random = new SystemRandom(),
    SecureRandom = new SystemSecureRandom(),
    AppVersion = CommandLine.AppVersion,
    AdvertIds = DesktopAdvertIds.FromBuild(),
    Clock = clock,
    Adverts = adverts,
    Log = log,
    App = app,
    Audio = audio,
    Clipboard = new SystemClipboard(),
    TextWidths = new FontWidths(fonts),
    Network = network,
    HostCode = start.HostCode,
    Relay = relay,
    RelayUrl = start.Relay ?? CommandLine.ParseRelay(Environment.GetEnvironmentVariable("PASTIMES_RELAY") ?? "", []) ?? "",

    // A name set in the store wins; the computer's user name otherwise. The core cleans it for display.
    PlayerName = store.Get("playerName") ?? Environment.UserName,
};

var runtime = new Runtime(services, Screens.Catalog());
SaveLoad.Connect(services.Store, clock);
adverts.Attach(runtime);
store.FolderLost += text => NoticeBanner.Show(runtime, text);
runtime.LoadScreen(start.Screen);
return new DesktopHost(runtime, audio, app, options, fonts).Run();
