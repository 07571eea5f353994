using Pastimes.Bench;

return args switch
{
    ["frame"] => FrameBench.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Pastimes.Bench frame");
    Console.Error.WriteLine("  frame     CPU time and managed allocations per frame, ours against plain raylib");
    return 2;
}
