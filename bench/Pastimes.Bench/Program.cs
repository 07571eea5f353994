using Pastimes.Bench;

return args switch
{
    ["frame"] => FrameBench.Run(),
    ["startup"] => StartupBench.Run(),
    [PlainWindow.Command] => PlainWindow.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Pastimes.Bench frame | startup");
    Console.Error.WriteLine("  frame     CPU time and managed allocations per frame, ours against plain raylib");
    Console.Error.WriteLine("  startup   process start to first frame on screen, the app against a plain raylib window");
    return 2;
}
