using Pastimes.Platform;

namespace Pastimes.Tests.Platform;

/// <summary>A controller that writes every call it gets into a shared record, under its own name.</summary>
public sealed class Recorder(string name, List<string> record) : Controller
{
    /// <summary>A routine to start from inside the next per-frame call, once.</summary>
    public Func<IEnumerator<Wait>>? StartOnNextFrame { get; set; }

    public int Frames { get; private set; }

    /// <summary>Starts a routine on this controller, as game code does.</summary>
    public Routine Begin(IEnumerator<Wait> routine) => StartRoutine(routine);

    public void StopAll() => StopRoutines();

    protected internal override void OnCreated() => record.Add(name + " created");

    protected internal override void OnStarted() => record.Add(name + " started");

    protected internal override void OnFrame()
    {
        Frames++;
        record.Add(name + " frame");
        if (StartOnNextFrame is { } routine)
        {
            StartOnNextFrame = null;
            StartRoutine(routine());
        }
    }
}
