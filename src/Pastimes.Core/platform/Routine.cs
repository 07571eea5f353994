namespace Pastimes.Platform;

/// <summary>A delayed routine in flight; it ends by itself, with its controller, or when stopped.</summary>
public sealed class Routine
{
    internal Routine(Controller owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Controller Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt { get; set; }

    internal long StartedFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
