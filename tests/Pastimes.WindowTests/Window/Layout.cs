using System.Numerics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Where a screen's elements sit, read from the real layout in a headless runtime: by default once
/// its opening animations have played.
/// </summary>
public sealed class Layout
{
    // TestHost resets the game's static state, and window tests run side by side: one at a time here.
    internal static readonly Lock OneAtATime = new();

    private readonly TestHost _host;

    private Layout(TestHost host) => _host = host;

    /// <summary>An element's centre, in canvas points.</summary>
    public Vector2 this[string name]
    {
        get
        {
            lock (OneAtATime)
            {
                return _host.Find(name).WorldCentre;
            }
        }
    }

    /// <summary>Whether the screen has an element of that name, shown or not.</summary>
    public bool Has(string name)
    {
        lock (OneAtATime)
        {
            return _host.Runtime.Find(name) is not null;
        }
    }

    /// <summary>An element's size, in canvas points.</summary>
    public Vector2 SizeOf(string name)
    {
        lock (OneAtATime)
        {
            return _host.Find(name).Size;
        }
    }

    /// <param name="seconds">Game time to let pass after the first frame.</param>
    public static Layout Of(string screen, double seconds = 3)
    {
        lock (OneAtATime)
        {
            var host = TestHost.Open(screen);
            host.Advance(seconds);
            return new Layout(host);
        }
    }
}
