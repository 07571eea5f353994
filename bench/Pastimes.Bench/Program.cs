using Pastimes.Bench;
using Pastimes.Bench.Battleships;

// Each benchmark is picked by name: dotnet run -c Release --project bench/Pastimes.Bench -- NAME
return args switch
{
    ["frame"] => FrameBench.Run(),
    ["startup"] => StartupBench.Run(),
    ["idle"] => Idle.Run(),
    ["memory"] => MemoryBench.Run(),
    [PlainWindow.Command] => PlainWindow.Run(keepOpen: false),
    [PlainWindow.KeptOpenCommand] => PlainWindow.Run(keepOpen: true),
    ["battleships", .. var options] => BattleshipsBench.Run(options),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Pastimes.Bench frame | startup | idle | memory | battleships");
    Console.Error.WriteLine("  frame     CPU time and managed allocations per frame, ours against plain raylib");
    Console.Error.WriteLine("  startup   process start to first frame on screen, the app against a plain raylib window");
    Console.Error.WriteLine("  idle      the app's CPU while it waits: at the start menu, for a move, in Settings, through the computer's pause");
    Console.Error.WriteLine("  memory    resident memory at the start menu and after a walk through 200 window sizes, against a plain raylib window");
    Console.Error.WriteLine("  battleships  shots to sink a fleet: the easy and hard levels against the usual strategies");
    return 2;
}
