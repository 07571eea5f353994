namespace Pastimes.Platform;

/// <summary>The local date and time; the only reader of the wall clock.</summary>
public interface IClock
{
    DateTime Now { get; }
}
