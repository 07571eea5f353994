/*
 * Reads the machine's local time afresh at every call.
 */
using Pastimes.Platform;

namespace Pastimes.Desktop;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
