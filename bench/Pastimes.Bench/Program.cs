using Pastimes.Bench;

// Each benchmark is picked by name: dotnet run -c Release --project bench/Pastimes.Bench -- NAME
return args switch
{
    ["idle"] => Idle.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Pastimes.Bench idle");
    return 2;
}
