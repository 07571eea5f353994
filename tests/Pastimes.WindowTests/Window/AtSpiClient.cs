using System.Diagnostics;
using System.Text.Json;

namespace Pastimes.Tests.Window;

/// <summary>One node as the pyatspi client read it; extents in window pixels, null where it has no Component.</summary>
internal sealed record AtSpiNode(
    int Depth,
    string Role,
    string Name,
    string Parent,
    string Description,
    string[] States,
    int[]? Extents,
    string[] Actions,
    Dictionary<string, string> Attributes)
{
    public bool Has(string state) => States.Contains(state);

    public override string ToString() =>
        $"{Role} '{Name}' at [{string.Join(", ", Extents ?? [])}] [{string.Join(' ', States)}]";
}

/// <summary>
/// A Python client of Window/Clients run against the app on a test's accessibility bus: what it
/// printed, and the tree it printed as NODE lines.
/// </summary>
internal sealed class AtSpiClient
{
    /// <summary>Long past the clients' own waits, so a hung client is a failure rather than a hung run.</summary>
    private static readonly TimeSpan MostTime = TimeSpan.FromMinutes(3);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private AtSpiClient(int exitCode, string output, IReadOnlyList<AtSpiNode> nodes)
    {
        ExitCode = exitCode;
        Output = output;
        Nodes = nodes;
    }

    public int ExitCode { get; }

    /// <summary>Standard output, then standard error, where the client's failures and the tree they print go.</summary>
    public string Output { get; }

    public IReadOnlyList<AtSpiNode> Nodes { get; }

    /// <summary>The tree as indented lines, for a failure's message.</summary>
    public string Tree => string.Join('\n', Nodes.Select(n => new string(' ', n.Depth * 2) + n));

    /// <summary>Runs the client to its end, failing the test when it does not end in time.</summary>
    public static AtSpiClient Run(AccessibilityBus bus, string script, params string[] arguments)
    {
        var start = new ProcessStartInfo(AccessibilityBus.Python)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Window", "Clients", script));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in bus.Environment)
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(MostTime))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The client {script} did not end within {MostTime}: {output.Result}\n{error.Result}");
        }

        process.WaitForExit();
        var nodes = output.Result.Split('\n')
            .Where(static l => l.StartsWith("NODE ", StringComparison.Ordinal))
            .Select(static l => JsonSerializer.Deserialize<AtSpiNode>(l["NODE ".Length..], Json)!)
            .ToList();
        var said = string.Join('\n', output.Result.Split('\n').Where(static l => !l.StartsWith("NODE ", StringComparison.Ordinal)));
        return new AtSpiClient(process.ExitCode, said + "\n" + error.Result, nodes);
    }
}
