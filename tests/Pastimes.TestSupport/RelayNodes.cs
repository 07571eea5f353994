using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>
/// A relay of real nats-server nodes on loopback, started by tools/relay/start.sh with the shipped
/// settings (without TLS, since nothing leaves loopback), each node killable on its own.
/// </summary>
public sealed class RelayNodes : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pastimes-relay-").FullName;

    private RelayNodes(int count)
    {
        Count = count;
        FirstPort = 20000 + Random.Shared.Next(0, 400) * 20;
        var start = Process.Start(new ProcessStartInfo(Path.Combine(Root, "tools", "relay", "start.sh"), ["--nodes", count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--port", FirstPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--host", "127.0.0.1", "--plain", "--dir", _dir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var said = start.StandardError.ReadToEnd();
        start.WaitForExit();
        if (start.ExitCode != 0)
        {
            Dispose();
            throw new InvalidOperationException("The relay did not start: " + said);
        }

        // A cluster is whole once its routes are up: give them a moment.
        Thread.Sleep(count > 1 ? 1500 : 100);
    }

    /// <summary>The nodes, started; a test that needs them is skipped where nats-server is missing, but not under CI, which installs it.</summary>
    public static RelayNodes Start(int count)
    {
        if (!Installed && Environment.GetEnvironmentVariable("CI") == "true")
        {
            throw new InvalidOperationException("nats-server is not installed: .ci/run installs it");
        }

        Skip.IfNot(Installed, "nats-server is not installed");
        return new RelayNodes(count);
    }

    /// <summary>Whether nats-server is here to start.</summary>
    public static bool Installed => File.Exists("/usr/sbin/nats-server") || File.Exists("/usr/bin/nats-server");

    public int Count { get; }

    public int FirstPort { get; }

    /// <summary>Every node, as the copies of the app are given them.</summary>
    public string Urls => string.Join(",", Enumerable.Range(0, Count).Select(k => "nats://127.0.0.1:" + (FirstPort + k)));

    /// <summary>Kills node "pastimes-K" at once, as a crashed machine goes.</summary>
    public void Kill(string node)
    {
        var pid = int.Parse(File.ReadAllText(Path.Combine(_dir, node.Replace("pastimes-", "node-", StringComparison.Ordinal) + ".pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        using var process = Process.GetProcessById(pid);
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        foreach (var pidFile in Directory.GetFiles(_dir, "node-*.pid"))
        {
            try
            {
                using var process = Process.GetProcessById(int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture));
                process.Kill();
                process.WaitForExit();
            }
            catch (ArgumentException)
            {
                // Killed already.
            }
        }

        Directory.Delete(_dir, recursive: true);
    }

    private static string Root => Repository.Root;
}
