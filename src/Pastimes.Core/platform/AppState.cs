namespace Pastimes.Platform;

/// <summary>
/// The app's static values for one runtime. The game's classes keep their static names, as fronts
/// over the state of the runtime running on this thread, so two runtimes side by side (two players
/// in one test, tests in parallel) never share a setting. A runtime enters its state whenever it
/// runs game code; each part starts from its start-up values the first time it is read.
/// </summary>
public sealed class AppState
{
    [ThreadStatic]
    private static AppState? current;

    private static int slots;

    private object?[] _parts = [];

    /// <summary>The state the fronts read: the runtime's last entered on this thread, or the thread's own before any.</summary>
    public static AppState Current => current ??= new AppState();

    /// <summary>Makes this the state the fronts read on this thread.</summary>
    public void Enter() => current = this;

    /// <summary>The part of type <typeparamref name="T"/>, made by <paramref name="startUp"/> with its start-up values when first asked for.</summary>
    public T Get<T>(Func<T> startUp)
        where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _parts.Length)
        {
            Array.Resize(ref _parts, slots);
        }

        return (T)(_parts[slot] ??= startUp());
    }

    /// <summary>Puts the part of type <typeparamref name="T"/> back to its start-up values.</summary>
    public void Reset<T>()
        where T : class
    {
        var slot = Slot<T>.Index;
        if (slot < _parts.Length)
        {
            _parts[slot] = null;
        }
    }

    /// <summary>Each part's place in the array, handed out once for the whole process.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slots) - 1;
    }
}
