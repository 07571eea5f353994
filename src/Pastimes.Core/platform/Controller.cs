namespace Pastimes.Platform;

/// <summary>
/// Game code attached to an element. The runtime calls <see cref="OnCreated"/> when the screen is
/// built, <see cref="OnStarted"/> once every controller of the screen exists, and
/// <see cref="OnFrame"/> every frame after that, until the element or the screen goes.
/// </summary>
public abstract class Controller
{
    public Element Element { get; internal set; } = null!;

    /// <summary>The runtime that made this controller live; set before <see cref="OnCreated"/>.</summary>
    protected internal Runtime Runtime { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    internal bool IsStarted { get; set; }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    /// <summary>
    /// Every frame that runs. A host stops running frames while nothing seen changes and nothing
    /// plays or waits, so work that needs frames of its own (thinking through a pause, counting
    /// frames) belongs in a routine, which keeps them coming for as long as it runs.
    /// </summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once, when the element or the screen goes, or the app closes: for telling others that this side left.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Starts a delayed routine: its first step runs now, inside this call; after each yielded
    /// pause it resumes on the first frame whose game time has passed it.
    /// </summary>
    protected Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.StartRoutine(this, routine);

    /// <summary>Ends every routine this controller started.</summary>
    protected void StopRoutines() => Runtime.StopRoutines(this);

    protected void Log(string line) => Runtime.Services.Log.Write(line);
}
