using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Tests.Support;

/// <summary>
/// The real runtime and the real layouts with scripted services and no window. A test reads as
/// the player's script: open a screen, press things by name, let game time pass, read what shows.
/// </summary>
public sealed class TestHost
{
    /// <summary>One frame of game time at 60 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 60;

    private TestHost(ScreenCatalog screens)
    {
        Services = new Services
        {
            Store = Store,
            Resources = Resources,
            Random = Random,
            Clock = Clock,
            Adverts = Adverts,
            Log = Log,
            App = App,
            Audio = Audio,
        };
        Runtime = new Runtime(Services, screens);
    }

    public ScriptedRandom Random { get; } = new();

    public ManualClock Clock { get; } = new();

    public MemoryStore Store { get; } = new();

    public MemoryResources Resources { get; } = new();

    public CapturedLog Log { get; } = new();

    public ScriptedApplication App { get; } = new();

    public RecordingAdverts Adverts { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public Services Services { get; }

    public Runtime Runtime { get; }

    /// <summary>Starts the app's runtime on a screen of the app, loaded by its first frame.</summary>
    public static TestHost Open(string screen, Action<TestHost>? arrange = null) => Open(Screens.Catalog(), screen, arrange);

    /// <summary>Starts a runtime on a screen of the given catalogue (for runtime tests with layouts of their own).</summary>
    public static TestHost Open(ScreenCatalog screens, string screen, Action<TestHost>? arrange = null)
    {
        StartUpValues.Reset();
        var host = new TestHost(screens);
        SaveLoad.Connect(host.Store, host.Clock);
        arrange?.Invoke(host);
        host.Runtime.LoadScreen(screen);
        host.Frame();
        return host;
    }

    public Element Find(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No element named '{name}' on '{Runtime.CurrentScreenName}'.");

    /// <summary>Presses a button (or flips a toggle) the way a click does; a hidden or disabled one is a test fault.</summary>
    public void Press(string name)
    {
        if (!Runtime.Press(Find(name)))
        {
            throw new InvalidOperationException($"'{name}' can't be pressed now: hidden, disabled or not a control.");
        }
    }

    /// <summary>Presses a button if the player could; false when it is hidden or disabled.</summary>
    public bool TryPress(string name) => Runtime.Press(Find(name));

    public string TextOf(string name) =>
        Find(name).FindText()?.Value ?? throw new InvalidOperationException($"'{name}' shows no text.");

    public bool IsShown(string name) => Find(name).ShownInTree;

    public T Controller<T>()
        where T : Controller =>
        Runtime.FindController<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{Runtime.CurrentScreenName}'.");

    public void Frame(double seconds = FrameSeconds) => Runtime.Frame(seconds);

    /// <summary>Lets game time pass, frame by frame at 60 frames a second.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Key(Key key)
    {
        Runtime.Input.Press(key);
        Frame();
    }

    /// <summary>Puts the pointer's button down at a canvas point (offset from the centre, y up), for one frame.</summary>
    public void PointerDown(Vector2 at)
    {
        var input = Runtime.Input;
        input.Pointer = at;
        input.PointerDown = true;
        input.PointerPressed = true;
        input.AnyPressed = true;
        Frame();
    }

    /// <summary>Moves the pointer, its button held or not, for one frame.</summary>
    public void PointerMove(Vector2 to)
    {
        Runtime.Input.Pointer = to;
        Frame();
    }

    /// <summary>Lets the pointer's button go, where it is or at a new point, for one frame.</summary>
    public void PointerUp(Vector2? at = null)
    {
        var input = Runtime.Input;
        input.Pointer = at ?? input.Pointer;
        input.PointerDown = false;
        input.PointerReleased = true;
        Frame();
    }

    /// <summary>A click: down and up at the same point, a frame each.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp();
    }

    /// <summary>How many times a screen has been loaded so far.</summary>
    public int TimesLoaded(string screen) => Log.Lines.Count(l => l == "Screen loaded: " + screen);
}
