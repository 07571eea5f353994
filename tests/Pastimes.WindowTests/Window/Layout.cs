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
    private static readonly Lock OneAtATime = new();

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

    /// <summary>An element's size, in canvas points.</summary>
    public Vector2 SizeOf(string name)
    {
        lock (OneAtATime)
        {
            return _host.Find(name).Size;
        }
    }

    /// <summary>
    /// The texts a player sees: shown, not empty, and inside the message box while it is open. Each
    /// with its element's name, centre and size in canvas points, and its colour.
    /// </summary>
    public List<(string Name, string Value, Vector2 Centre, Vector2 Size, Pastimes.Platform.Colour Colour)> ShownTexts()
    {
        lock (OneAtATime)
        {
            var box = _host.Runtime.Screen.Find("Message Box") is { ShownInTree: true } open ? open : _host.Runtime.Screen;
            var texts = new List<(string, string, Vector2, Vector2, Pastimes.Platform.Colour)>();
            Collect(box, texts);
            return texts;
        }
    }

    /// <param name="seconds">Game time to let pass after the first frame.</param>
    /// <param name="play">What a player does then, each press followed by a moment's game time.</param>
    public static Layout Of(string screen, double seconds = 3, IReadOnlyList<string>? play = null)
    {
        lock (OneAtATime)
        {
            var host = TestHost.Open(screen);
            host.Random.Afterwards = new Random(1);
            host.Advance(seconds);
            foreach (var name in play ?? [])
            {
                host.Press(name);
                host.Advance(0.5);
            }

            return new Layout(host);
        }
    }

    private static void Collect(Pastimes.Platform.Element element, List<(string, string, Vector2, Vector2, Pastimes.Platform.Colour)> texts)
    {
        if (!element.ShownInTree)
        {
            return;
        }

        if (element.Text is { Value.Length: > 0 } text)
        {
            texts.Add((element.Name, text.Value, element.WorldCentre, element.Size * element.WorldScale, text.Colour));
        }

        foreach (var child in element.Children)
        {
            Collect(child, texts);
        }
    }
}
