using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Tests.Support;

/// <summary>What a soak run saw.</summary>
/// <param name="Exceptions">Unhandled exceptions, and errors the game caught and logged: both are faults.</param>
/// <param name="Loads">Screen loads in play, the heap tours' own left out.</param>
/// <param name="TourLoads">Screen loads made by the heap tours.</param>
public sealed record SoakResult(
    int Seed,
    long Steps,
    int Exceptions,
    IReadOnlyList<string> Failures,
    IReadOnlyDictionary<string, int> LargestElementCount,
    IReadOnlyDictionary<string, int> Loads,
    IReadOnlyDictionary<string, int> TourLoads,
    long HeapAtStart,
    long HeapAtEnd,
    IReadOnlyList<(long Step, long Bytes)> HeapAlongTheWay,
    RealRun? Real = null)
{
    /// <summary>The hard Battleships pause played at the end of a run on the real parts.</summary>
    public HardPauseFrames? HardPause { get; init; }

    /// <summary>The end's heap against the start's, in percent.</summary>
    public double HeapGrowthPercent => HeapAtStart == 0 ? 0 : (HeapAtEnd - HeapAtStart) * 100.0 / HeapAtStart;

    /// <summary>
    /// Growth over the run, in percent: the least heap among the last tenth of the measurements
    /// against the least among the first tenth. What the heap holds at a moment depends on the
    /// game's state (the chosen phrase category, a game half played) by as much as half again;
    /// that comes and goes, while a leak lifts the floor.
    /// </summary>
    public double HeapFloorGrowthPercent
    {
        get
        {
            var all = HeapAlongTheWay.Select(h => h.Bytes).Prepend(HeapAtStart).Append(HeapAtEnd).ToArray();
            var tenths = Tenths(all);
            return tenths[0] == 0 ? 0 : (tenths[^1] - tenths[0]) * 100.0 / tenths[0];
        }
    }

    /// <summary>The least of each of ten groups of the readings, in order; fewer groups when there are fewer than ten readings.</summary>
    public static T[] Tenths<T>(IReadOnlyList<T> readings)
    {
        var groups = Math.Min(10, readings.Count);
        return [.. Enumerable.Range(0, groups).Select(g => readings.Take((g * readings.Count / groups)..((g + 1) * readings.Count / groups)).Min()!)];
    }
}

/// <summary>
/// A monkey at the keyboard: the real runtime and every screen of the catalogue, played headless by
/// a seeded random player. Each step is one frame after at most one thing the player did: a click
/// on one of the screen's own controls (which is how it gets from screen to screen), a click or a
/// drag anywhere on the canvas, a key, a turn of the wheel; and a step of game time from 0 to 0.3 s.
/// The same seed plays the same game, so a failing seed can be replayed.
/// </summary>
public static class Soak
{
    public const double LongestStep = 0.3;

    /// <summary>The heap is first measured once the player has had this share of the run to settle in.</summary>
    public const double WarmUpShare = 0.01;

    private const int FailuresKept = 5;

    /// <summary>The option that runs the desktop's own parts (<see cref="RealParts"/>) instead of the in-memory ones.</summary>
    public const string RealOption = "--real";

    public static string ReplayCommand(long steps, int seed, bool real = false) =>
        $"dotnet run -c Release --project bench/Pastimes.Bench -- soak {(real ? RealOption + " " : "")}--steps {steps} --seed {seed}";

    /// <param name="heapEvery">When above 0, the heap is also measured every so many steps, into <see cref="SoakResult.HeapAlongTheWay"/>.</param>
    /// <param name="real">Whether the desktop's own store, log, phrase files, asset checks and sound layer play.</param>
    /// <param name="folder">Where the real parts keep their files; a temporary folder, removed at the end, when null.</param>
    public static SoakResult Run(long steps, int seed, long heapEvery = 0, bool real = false, string? folder = null)
    {
        StartUpValues.Reset();
        var player = new Random(seed);
        var clock = new SteppedClock();
        RecentLog? watched = null;
        using var parts = real ? new RealParts(folder, clock, steps, file => watched = new RecentLog(file)) : null;
        var log = watched ?? new RecentLog();
        IStore store = parts is null ? new MemoryStore() : parts.Store;
        var adverts = new OverlayAdverts();
        var services = new Services
        {
            Store = store,
            Resources = parts is null ? new FolderResources(log) : parts.Resources,
            Random = new SeededRandom(seed ^ 0x5EED),
            SecureRandom = new SeededSecureRandom(seed),
            Clock = clock,
            Adverts = adverts,
            Log = log,
            App = new StayingApplication(),
            Audio = parts is null ? new SilentAudio() : parts.Sound,
        };
        IReadOnlyList<string> failedAssets = parts is null ? [] : RealParts.CheckAssets(log);
        var catalog = Screens.Catalog();
        var runtime = new Runtime(services, catalog);
        SaveLoad.Connect(store, clock);
        adverts.Attach(runtime);
        var folderCases = parts is null ? null : new StoreFolderCases(parts, runtime, clock, steps);
        runtime.LoadScreen(Screens.First);

        var largest = new Dictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        var exceptions = 0;
        var guarded = 0;
        var gestures = new Queue<Action<Input>>();
        var heapAtStart = 0L;
        // Sized up front: a list that grew as it filled would itself show as heap growth.
        var along = new List<(long Step, long Bytes)>(heapEvery > 0 ? (int)(steps / heapEvery) + 1 : 0);
        var warmUp = (long)(steps * WarmUpShare);
        for (var step = 0L; step < steps; step++)
        {
            if (step == warmUp)
            {
                heapAtStart = HeapAtTheMenu(runtime, catalog, gestures, log, parts?.Sound);
            }
            else if (heapEvery > 0 && step % heapEvery == 0 && step > warmUp)
            {
                along.Add((step, HeapAtTheMenu(runtime, catalog, gestures, log, parts?.Sound)));
            }

            if (gestures.Count == 0)
            {
                Plan(player, runtime, gestures);
            }

            folderCases?.Before(step);
            try
            {
                parts?.Sound.Before(step);
                gestures.Dequeue()(runtime.Input);
                runtime.Frame(player.NextDouble() * LongestStep);
                parts?.Sound.AfterFrame();
            }
            catch (Exception e)
            {
                exceptions++;
                if (failures.Count < FailuresKept)
                {
                    failures.Add($"step {step} on '{runtime.CurrentScreenName}': {e}\nlast log lines:\n  {string.Join("\n  ", log.Recent)}");
                }
            }

            // An error the game caught and logged is a fault all the same.
            for (; guarded < log.GuardedErrors; guarded++)
            {
                exceptions++;
                if (failures.Count < FailuresKept)
                {
                    failures.Add($"step {step} on '{runtime.CurrentScreenName}': the game logged an error it caught\nlast log lines:\n  {string.Join("\n  ", log.Recent)}");
                }
            }

            clock.Now = clock.Start.AddSeconds(runtime.GameTime);
            var count = Count(runtime.Screen) + Count(runtime.Kept) + Count(runtime.Overlay);
            ref var most = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(largest, runtime.CurrentScreenName, out _);
            most = Math.Max(most, count);
        }

        var heapAtEnd = HeapAtTheMenu(runtime, catalog, gestures, log, parts?.Sound);
        GC.KeepAlive(runtime);
        RealRun? realRun = null;
        HardPauseFrames? hardPause = null;
        if (parts is not null)
        {
            var rungOut = parts.Sound.RingOut();
            parts.Quit();

            // A next start reads the store as saved: one that could not be read is set aside, and that line is a fault.
            _ = new FileStore(parts.DataFolder, log, clock).Has(SaveLoad.masterVolumeKey);
            var files = parts.Files();
            var problems = new List<string>(failedAssets.Select(asset => "the built asset " + asset + " did not pass its check"));

            // As the log writes a line: one call, one line.
            var last = log.Last?.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
            if (files.LastLogLine != last)
            {
                problems.Add($"debug.log does not end with the last line written ('{log.Last}'), but with '{files.LastLogLine}'");
            }

            if (!rungOut)
            {
                problems.Add("sounds still rang long after their length: a device that died keeps them for ever");
            }

            // Both faults of the opening come before the dying one, whatever becomes of that.
            if (!log.SoundLines.Contains("No audio device: playing silently"))
            {
                problems.Add("the missing device was never noticed");
            }

            if (!log.SoundLines.Any(line => line.StartsWith("The sound device did not open within", StringComparison.Ordinal)))
            {
                problems.Add("the device that never answered was never given up on");
            }

            problems.AddRange(folderCases!.AtTheEnd());
            for (; guarded < log.GuardedErrors; guarded++)
            {
                problems.Add("after the last step: the game logged an error it caught\nlast log lines:\n  " + string.Join("\n  ", log.Recent));
            }

            realRun = new RealRun(files, log.Saves, parts.Sound.Events, log.SoundLines, parts.Sound.NotDying);
            hardPause = PlayHardPause(runtime, problems);
            exceptions += problems.Count;
            failures.AddRange(problems.Take(Math.Max(0, FailuresKept - failures.Count)));
        }

        return new SoakResult(seed, steps, exceptions, failures, largest, log.Loads, log.TourLoads, heapAtStart, heapAtEnd, along, realRun) { HardPause = hardPause };
    }

    /// <summary>The bench's command: runs, prints the figures, and ends with the one-line verdict.</summary>
    public static int Report(long steps, int seed, TextWriter output, bool real = false)
    {
        output.WriteLine($"soak: {steps} steps, seed {seed}" + (real ? ", the desktop's own store, log, phrase files, asset checks and sound layer" : ""));
        var result = Run(steps, seed, heapEvery: Math.Max(1, steps / 100), real: real);
        output.WriteLine($"steps run: {result.Steps}");
        output.WriteLine($"faults (unhandled exceptions and errors the game caught): {result.Exceptions}");
        foreach (var failure in result.Failures)
        {
            output.WriteLine("  " + failure);
        }

        if (result.Real is { } parts)
        {
            var files = parts.Files;
            output.WriteLine($"store: {parts.Saves} saves begun; store.json {files.StoreBytes} bytes at the end");
            output.WriteLine($"debug.log: {files.LogLines} lines at the end" + (files.LogTurnedOver ? ", after reaching its cap and beginning again" : ""));
            output.WriteLine("sound device:");
            foreach (var line in parts.SoundEvents)
            {
                output.WriteLine("  " + line);
            }

            output.WriteLine("  the sound layer logged: " + string.Join("; ", parts.SoundLines.Distinct()));
            if (parts.NotDying is { } why)
            {
                output.WriteLine("  the device could not be made to die: " + why);
            }
        }

        if (result.HardPause is { } pause)
        {
            SoakHardPause.Report(pause, output);
        }

        output.WriteLine("largest element count of each screen (loads in play; loads by the heap tours):");
        foreach (var screen in Screens.Catalog().Names)
        {
            var count = result.LargestElementCount.TryGetValue(screen, out var most) ? most.ToString(CultureInfo.InvariantCulture) : "never reached";
            output.WriteLine($"  {screen}: {count} ({result.Loads.GetValueOrDefault(screen)}; {result.TourLoads.GetValueOrDefault(screen)})");
        }

        output.WriteLine($"managed heap kept by a full collection, less the runtime's cast and call caches ({RuntimeCacheBytes() / 1024} KB at the end): {result.HeapAtStart / 1024} KB at step {(long)(steps * WarmUpShare)}, {result.HeapAtEnd / 1024} KB at the end");
        var along = result.HeapAlongTheWay.Select(h => h.Bytes / 1024.0).ToArray();
        if (along.Length > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {along.Length} readings between, one every {Math.Max(1, steps / 100)} steps after the first: least {along.Min():0} KB, median {along.Order().ElementAt(along.Length / 2):0} KB, most {along.Max():0} KB"));
            var tenths = SoakResult.Tenths(along);
            output.WriteLine("  least of each tenth, in KB: " + string.Join(", ", tenths.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));

            // A one-time step (a buffer pooled, a table filled the first time some state comes up)
            // shows as a jump between early tenths and a flat line after it; a leak keeps climbing.
            if (tenths.Length > 2)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  from the second tenth on: {Signed((tenths[^1] - tenths[1]) * 100 / tenths[1])}%"));
            }
        }

        if (result.Real is not null)
        {
            // Each phase of the device holds a layer of its own: a leak shows as a climb inside one.
            output.WriteLine("  by the sound device's phase, the least of its first and of its last three readings, in KB:");
            (string Name, long From, long To)[] phases =
            [
                ("missing", 0, steps / 3),
                ("never answering", steps / 3, 2 * steps / 3),
                ("open", 2 * steps / 3, 5 * steps / 6),
                ("dead", 5 * steps / 6, steps + 1),
            ];
            foreach (var (name, from, to) in phases)
            {
                var readings = result.HeapAlongTheWay.Where(h => h.Step >= from && h.Step < to).Select(h => h.Bytes / 1024.0).ToArray();
                if (readings.Length >= 6)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name}: {readings[..3].Min():0} then {readings[^3..].Min():0} ({readings.Length} readings)"));
                }
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  end against start: {Signed(result.HeapGrowthPercent)}%; least of the last tenth against least of the first tenth: {Signed(result.HeapFloorGrowthPercent)}%"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {result.Exceptions} exceptions, heap growth {result.HeapFloorGrowthPercent:0.0}%"));
        return result.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>The hard Battleships pause on the soak's runtime, its fault (if any) among the run's problems.</summary>
    private static HardPauseFrames PlayHardPause(Runtime runtime, List<string> problems)
    {
        var pause = SoakHardPause.Play(runtime);
        if (pause.Fault is { } fault)
        {
            problems.Add("the hard Battleships pause: " + fault);
        }

        return pause;
    }

    /// <summary>Queues the frames of the player's next move: each entry sets that frame's input.</summary>
    private static void Plan(Random player, Runtime runtime, Queue<Action<Input>> gestures)
    {
        var roll = player.NextDouble();
        if (roll < 0.35 && RandomControl(player, runtime) is { } control)
        {
            Click(gestures, control);
        }
        else if (roll < 0.55)
        {
            Click(gestures, RandomPoint(player));
        }
        else if (roll < 0.65)
        {
            var from = RandomPoint(player);
            var to = RandomPoint(player);
            gestures.Enqueue(input => Down(input, from));
            var moves = player.Next(1, 6);
            for (var i = 1; i <= moves; i++)
            {
                var at = Vector2.Lerp(from, to, i / (float)moves);
                gestures.Enqueue(input => input.Pointer = at);
            }

            gestures.Enqueue(Up);
        }
        else if (roll < 0.92)
        {
            var keys = Enum.GetValues<Key>();
            var key = keys[player.Next(1, keys.Length)];
            var shift = player.Next(4) == 0;
            gestures.Enqueue(input =>
            {
                input.Shift = shift;
                input.Press(key);
            });
        }
        else if (roll < 0.95)
        {
            var wheel = (float)((player.NextDouble() * 6) - 3);
            gestures.Enqueue(input => input.Wheel = wheel);
        }
        else
        {
            // A moment without input: time passes, routines and animations run.
            var at = player.Next(2) == 0 ? (Vector2?)null : RandomPoint(player);
            gestures.Enqueue(input => input.Pointer = at);
        }
    }

    private static void Click(Queue<Action<Input>> gestures, Vector2 at)
    {
        gestures.Enqueue(input => Down(input, at));
        gestures.Enqueue(Up);
    }

    private static void Down(Input input, Vector2 at)
    {
        input.Pointer = at;
        input.PointerDown = true;
        input.PointerPressed = true;
        input.AnyPressed = true;
    }

    private static void Up(Input input)
    {
        input.PointerDown = false;
        input.PointerReleased = true;
    }

    private static Vector2 RandomPoint(Random player) =>
        new((float)((player.NextDouble() - 0.5) * Canvas.Size.X), (float)((player.NextDouble() - 0.5) * Canvas.Size.Y));

    /// <summary>The centre of a shown control the player could use, picked at random; null when there is none.</summary>
    private static Vector2? RandomControl(Random player, Runtime runtime)
    {
        var controls = new List<Element>();
        Controls(runtime.Overlay, controls);
        if (controls.Count == 0)
        {
            Controls(runtime.Screen, controls);
            Controls(runtime.Kept, controls);
        }

        return controls.Count == 0 ? null : controls[player.Next(controls.Count)].WorldCentre;
    }

    private static void Controls(Element element, List<Element> found)
    {
        if (!element.Shown)
        {
            return;
        }

        if (element.Button is { Interactable: true } || element.Toggle is { Interactable: true } || element.Slider is { Interactable: true })
        {
            found.Add(element);
        }

        foreach (var child in element.Children)
        {
            Controls(child, found);
        }
    }

    private static int Count(Element element)
    {
        var count = 1;
        foreach (var child in element.Children)
        {
            count += Count(child);
        }

        return count;
    }

    /// <summary>
    /// The heap is measured in one and the same state each time, so that what it holds compares: the
    /// player is taken through every screen in the catalogue's order (a screen's controllers may
    /// hold on to what the last visit left) and back to the start menu for five quiet seconds. This
    /// adds the same visits to the run for every seed.
    /// </summary>
    /// <param name="sound">The real sound layer, when it plays: its sounds ring out in real time, as a window's would in the tour's seconds.</param>
    private static long HeapAtTheMenu(Runtime runtime, ScreenCatalog catalog, Queue<Action<Input>> gestures, RecentLog log, SoundSchedule? sound)
    {
        gestures.Clear();
        Up(runtime.Input);
        log.Touring = true;
        foreach (var screen in catalog.Names.Append(ScreenNames.StartMenu))
        {
            runtime.LoadScreen(screen);
            for (var i = 0; i < 20; i++)
            {
                runtime.Input.Pointer = null;
                runtime.Frame(0.25);
            }
        }

        log.Touring = false;
        sound?.RingOut();
        return HeapAfterFullCollection();
    }

    /// <summary>A percentage to one decimal with its sign; one that rounds to nothing reads +0.0.</summary>
    private static string Signed(double percent)
    {
        var rounded = Math.Round(percent, 1);
        if (rounded == 0)
        {
            return "+0.0";
        }

        return (rounded < 0 ? "" : "+") + rounded.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>What the app holds: the managed heap a full collection kept, less the runtime's own caches.</summary>
    private static long HeapAfterFullCollection()
    {
        // Reading the caches casts, and a cast can grow them: read them on both sides of the heap
        // until they agree, so that the heap and what is taken off it are of one moment.
        var caches = RuntimeCacheBytes();
        for (var attempt = 1; ; attempt++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

            // What the collection kept: the heap's size just after it would also count the 8 KB
            // allocation block that any thread (the JIT's, say) may take before it is read.
            var heap = GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes;
            var cachesAfter = RuntimeCacheBytes();
            if (cachesAfter == caches || attempt == 5)
            {
                return heap - cachesAfter;
            }

            caches = cachesAfter;
        }
    }

    /// <summary>
    /// The runtime's caches of casts and of virtual calls live on the managed heap. Each doubles
    /// when one of its buckets overflows, up to a fixed size, at moments set by which code the JIT
    /// has compiled by then, so the same seed may see a 6 KB step or not. Against the app's 90 KB
    /// that step alone would read as 6 % growth, and none of it is the app's. Both are
    /// private to the runtime: a field it renames reads as 0, and the heap is then taken whole.
    /// </summary>
    public static long RuntimeCacheBytes()
    {
        var callCache = CallCache?.GetValue(null);
        return ArrayBytes(CastTable?.GetValue(null) as Array) + ArrayBytes(callCache is null ? null : CallTable?.GetValue(callCache) as Array);
    }

    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    // Looked up once: reflection keeps caches of its own, and they belong to the first reading.
    private static readonly FieldInfo? CastTable =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", Hidden);

    private static readonly FieldInfo? CallCache =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.VirtualDispatchHelpers")?.GetField("s_virtualFunctionPointerCache", Hidden);

    private static readonly FieldInfo? CallTable = CallCache?.FieldType.GetField("_table", Hidden);

    /// <summary>An array's size on the heap: its header and its elements, rounded up to whole words.</summary>
    private static long ArrayBytes(Array? array)
    {
        if (array is null)
        {
            return 0;
        }

        const int Header = 2 * sizeof(long);
        var elementBytes = RuntimeHelpers.SizeOf(array.GetType().GetElementType()!.TypeHandle);
        return (Header + ((long)array.Length * elementBytes) + 7) / 8 * 8;
    }

    private sealed class SeededRandom(int seed) : IRandom
    {
        private readonly Random _random = new(seed);

        public int Range(int min, int max) => _random.Next(min, max);
    }

    /// <summary>The date and time move with game time, so the wall clock's rules (adverts' spacing) come into play.</summary>
    private sealed class SteppedClock : IClock
    {
        public DateTime Start { get; } = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

        public DateTime Now { get; set; } = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

        public double Seconds => (Now - Start).TotalSeconds;
    }

    /// <summary>
    /// The soak's debug log: only the last few lines, for a failure's report (a million steps log a
    /// lot), the screens loaded in play and by the heap tours, and the errors the game caught.
    /// </summary>
    internal sealed class RecentLog(IDebugLog? through = null) : IDebugLog
    {
        private const string Loaded = "Screen loaded: ";

        /// <summary>Sound device lines kept: a run has a handful.</summary>
        private const int SoundLinesKept = 20;

        /// <summary>
        /// How the lines begin that the game writes when it catches an error of its own and plays on:
        /// a board read out of range, a store that could not be saved or read back, a phrase file
        /// that could not be read.
        /// </summary>
        private static readonly string[] GuardedErrorLines =
        [
            "Error reading ",
            "In Update. Error during ",
            "The store could not be saved",
            "The store file could not be read",
        ];

        private readonly Queue<string> _recent = new();
        private readonly List<string> _soundLines = [];

        public IEnumerable<string> Recent => _recent;

        public Dictionary<string, int> Loads { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, int> TourLoads { get; } = new(StringComparer.Ordinal);

        /// <summary>Whether the loads come from a heap tour rather than from play.</summary>
        public bool Touring { get; set; }

        public int GuardedErrors { get; private set; }

        /// <summary>The saves of the store begun.</summary>
        public int Saves { get; private set; }

        /// <summary>What the sound layer said of its device: that it is missing, did not open in time or did not close.</summary>
        public IReadOnlyList<string> SoundLines => _soundLines;

        /// <summary>The last line written.</summary>
        public string? Last { get; private set; }

        public void Write(string line)
        {
            through?.Write(line);
            Last = line;
            if (line == FileStore.SavingLine)
            {
                Saves++;
            }

            if ((line.StartsWith("No audio device", StringComparison.Ordinal) || line.StartsWith("The sound device ", StringComparison.Ordinal))
                && _soundLines.Count < SoundLinesKept)
            {
                _soundLines.Add(line);
            }

            if (line.StartsWith("Text resource ", StringComparison.Ordinal) && line.Contains(" could not be read: ", StringComparison.Ordinal))
            {
                GuardedErrors++;
            }

            if (line.StartsWith(Loaded, StringComparison.Ordinal))
            {
                var loads = Touring ? TourLoads : Loads;
                var screen = line[Loaded.Length..];
                loads[screen] = loads.GetValueOrDefault(screen) + 1;
            }

            if (Array.Exists(GuardedErrorLines, start => line.StartsWith(start, StringComparison.Ordinal)))
            {
                GuardedErrors++;
            }

            if (_recent.Count == 10)
            {
                _recent.Dequeue();
            }

            _recent.Enqueue(line);
        }
    }

    /// <summary>A quit asked for is counted out: the monkey plays on.</summary>
    private sealed class StayingApplication : IApplication
    {
        public AppPlatform Platform => AppPlatform.Desktop;

        public void Quit()
        {
        }
    }

    /// <summary>As the app without a sound device: a one-shot is over as soon as it starts.</summary>
    private sealed class SilentAudio : IAudio
    {
        public float ListenerVolume { get; set; } = 1;

        public void Play(AudioSource source)
        {
            if (!source.Loop)
            {
                source.Finished();
            }
        }

        public void Stop(AudioSource source)
        {
        }

        public void Pause(AudioSource source)
        {
        }

        public void Resume(AudioSource source)
        {
        }

        public void VolumeChanged(AudioSource source)
        {
        }

        public void Release(AudioSource source)
        {
        }
    }
}
