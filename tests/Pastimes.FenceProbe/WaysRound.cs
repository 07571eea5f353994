/*
 * Touches the clock, random sources, disk, network, threads, processes and native code directly,
 * with one such call to a method. The methods share no state and need no order; only Called leans
 * on another, the native getpid. Running them has real effects: Quit ends the process, Temp leaves
 * an empty file behind, and Start launches a program.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Pastimes.FenceProbe;

/// <summary>One way round the fence a method: time, randomness, files, threads, sockets, native code and reflection.</summary>
public static partial class WaysRound
{
    public static DateTimeOffset Time() => TimeProvider.System.GetUtcNow();

    public static DateTime Now() => DateTime.Now;

    public static long Ticks() => Stopwatch.GetTimestamp();

    public static int Tick() => Environment.TickCount;

    public static Guid NewGuid() => Guid.NewGuid();

    public static byte[] Secure() => RandomNumberGenerator.GetBytes(8);

    public static int Unseeded() => new Random().Next();

    public static int Shared() => Random.Shared.Next();

    /// <summary>
    /// Type and method are looked up by strings, so the compiled code holds no direct reference to
    /// File; a lookup that finds nothing gives null through the ?. chain.
    /// </summary>
    public static object? Reflected() => Type.GetType("System.IO.File")?.GetMethod("ReadAllText", [typeof(string)])?.Invoke(null, ["x"]);

    public static object? Made(Type type) => Activator.CreateInstance(type);

    public static Assembly Loaded() => Assembly.Load("System.IO");

    public static Socket Socket() => new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public static System.Net.Http.HttpClient Http() => new();

    public static void Sleep() => Thread.Sleep(1);

    public static Task Delay() => Task.Delay(1);

    public static Task Run() => Task.Run(static () => { });

    public static IntPtr Native() => NativeLibrary.Load("libc.so.6");

    public static string Temp() => Path.GetTempFileName();

    public static FileSystemWatcher Watcher() => new(".");

    public static string? Variable() => Environment.GetEnvironmentVariable("HOME");

    public static void Quit() => Environment.Exit(0);

    public static Process Start() => Process.Start("true");

    public static void Write() => Console.WriteLine();

    public static void Collect() => GC.Collect();

    public static int Called() => getpid();

    /// <summary>
    /// The body is generated at build time, hence partial; being private, it is reached through
    /// Called.
    /// </summary>
    [LibraryImport("libc")]
    private static partial int getpid();
}
