using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Tests.Support;

/// <summary>
/// The real runtime and the real layouts with scripted services and no window. A test reads as
/// the player's script: open a screen, press things by name, let game time pass, read what shows.
/// </summary>
public sealed class TestHost
{
    /// <summary>One frame of game time at 60 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 60;

    private TestHost(ScreenCatalog screens, IAdverts? adverts, INetwork? network = null, string playerName = "Player", ITextWidths? textWidths = null, IRelay? relay = null, string relayUrl = "")
    {
        Services = new Services
        {
            Store = Store,
            Resources = Resources,
            Random = Random,
            SecureRandom = SecureRandom,
            AdvertIds = new AdvertIds("3581726", "3581727"),
            Clock = Clock,
            Adverts = adverts ?? Adverts,
            Log = Log,
            App = App,
            Audio = Audio,
            Clipboard = Clipboard,
            Network = network ?? NoNetwork.Instance,
            Relay = relay ?? NoRelay.Instance,
            RelayUrl = relayUrl,
            PlayerName = playerName,
            TextWidths = new ForwardedWidths(this),
        };
        TextWidths = textWidths ?? ITextWidths.Even;
        Runtime = new Runtime(Services, screens);

        // A script presses as fast as it likes: two presses of one button are two, unless a test asks for a hand's double click.
        Runtime.Input.DoubleClickSeconds = 0;
    }

    /// <summary>The fonts as the runtime measures them; a test may put its own in before the screen opens.</summary>
    public ITextWidths TextWidths { get; set; }

    public ScriptedRandom Random { get; } = new();

    public ManualClock Clock { get; } = new();

    public MemoryStore Store { get; } = new();

    public MemoryResources Resources { get; } = new();

    public CapturedLog Log { get; } = new();

    public ScriptedApplication App { get; } = new();

    public RecordingAdverts Adverts { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public ScriptedClipboard Clipboard { get; } = new();

    public SeededSecureRandom SecureRandom { get; } = new();

    public Services Services { get; }

    public Runtime Runtime { get; }

    /// <summary>Starts the app's runtime on a screen of the app, loaded by its first frame.</summary>
    public static TestHost Open(string screen, Action<TestHost>? arrange = null) => Open(Screens.Catalog(), screen, arrange);

    /// <summary>Starts a runtime on a screen of the given catalogue (for runtime tests with layouts of their own).</summary>
    public static TestHost Open(ScreenCatalog screens, string screen, Action<TestHost>? arrange = null) =>
        Open(screens, screen, arrange, adverts: null);

    /// <summary>
    /// Starts the app's runtime on a screen, with a network to play a friend over and the player's
    /// name; <paramref name="textWidths"/> measures texts as a window does, where a test needs that.
    /// </summary>
    public static TestHost OpenOnNetwork(string screen, INetwork network, string playerName, Action<TestHost>? arrange = null, ITextWidths? textWidths = null, IRelay? relay = null, string relayUrl = "")
    {
        var host = new TestHost(Screens.Catalog(), adverts: null, network, playerName, textWidths, relay, relayUrl);
        SaveLoad.Connect(host.Store, host.Clock);
        arrange?.Invoke(host);
        host.Runtime.LoadScreen(screen);
        host.Frame();
        return host;
    }

    /// <summary>Starts the app's runtime with the app's own overlay adverts in place of the recording ones, as the desktop app runs.</summary>
    public static TestHost OpenWithOverlayAdverts(string screen, Action<TestHost>? arrange = null)
    {
        var adverts = new OverlayAdverts();
        return Open(Screens.Catalog(), screen, host =>
        {
            adverts.Attach(host.Runtime);
            arrange?.Invoke(host);
        }, adverts);
    }

    private static TestHost Open(ScreenCatalog screens, string screen, Action<TestHost>? arrange, IAdverts? adverts)
    {
        var host = new TestHost(screens, adverts);
        SaveLoad.Connect(host.Store, host.Clock);
        arrange?.Invoke(host);
        host.Runtime.LoadScreen(screen);
        host.Frame();
        return host;
    }

    public Element Find(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No element named '{name}' on '{Runtime.CurrentScreenName}'.");

    /// <summary>
    /// Presses a button (or flips a toggle) as a player does: a tap at the middle of what shows of
    /// it, through the runtime's input step, so its hit test decides. A control the player could
    /// not press (hidden, disabled, covered, behind a layer, scrolled out of view) is a test fault,
    /// named with what a click there would take instead.
    /// </summary>
    public void Press(string name)
    {
        var control = Find(name);
        if (Aim(control, out var at) is { } problem)
        {
            throw new InvalidOperationException($"'{name}' can't be pressed on '{Runtime.CurrentScreenName}': {problem}.");
        }

        // A screen asked for earlier opens at the start of the tap's frame, under the pointer.
        var screen = Runtime.Screen;
        Tap(at);
        if (Runtime.Screen != screen)
        {
            throw new InvalidOperationException($"'{Runtime.CurrentScreenName}' opened before the tap on '{name}' landed: let a frame pass after asking for a screen.");
        }

        if (!control.IsDestroyed && Runtime.Hovered != control)
        {
            throw new InvalidOperationException($"The tap on '{name}' at {at} was taken by '{Runtime.Hovered?.Name ?? "nothing"}'.");
        }
    }

    /// <summary>
    /// Puts the pointer's button down on a control as <see cref="Press"/> aims, and keeps it down:
    /// the frames that follow show the control hovered and pressed until <see cref="Release"/>.
    /// </summary>
    public void Hold(string name)
    {
        var control = Find(name);
        if (Aim(control, out var at) is { } problem)
        {
            throw new InvalidOperationException($"'{name}' can't be held on '{Runtime.CurrentScreenName}': {problem}.");
        }

        PointerDown(at);
        if (Runtime.Pressed != control)
        {
            throw new InvalidOperationException($"The press on '{name}' at {at} was taken by '{Runtime.Pressed?.Name ?? "nothing"}'.");
        }
    }

    /// <summary>Lets a held press go where the pointer is now: a click when that is still on the control held.</summary>
    public void Release() => PointerUp();

    /// <summary>Presses a control if the player could, as <see cref="Press"/> does; false, pressing nothing, when they could not.</summary>
    public bool TryPress(string name)
    {
        if (Aim(Find(name), out var at) is not null)
        {
            return false;
        }

        Tap(at);
        return true;
    }

    /// <summary>
    /// Presses a control the way code does, without the pointer or a frame, whatever covers it:
    /// only for a test about what a press does that no player could make. Say why where it is used.
    /// </summary>
    public void PressBypassingInput(string name)
    {
        if (!Runtime.Press(Find(name)))
        {
            throw new InvalidOperationException($"'{name}' can't be pressed even bypassing input: hidden, disabled, under a layer or not a control.");
        }
    }

    /// <summary>Where a click on the control would land; null there, or why a player could not click it.</summary>
    private string? Aim(Element control, out Vector2 at)
    {
        at = default;
        Runtime.PlaceScrollContent();
        if (!control.ShownInTree)
        {
            var hidden = control;
            while (hidden.Shown)
            {
                hidden = hidden.Parent!;
            }

            return hidden == control ? "it is hidden" : $"it is hidden, inside '{hidden.Name}'";
        }

        if (control.Control is null or Slider)
        {
            return "it is not a button, a toggle or a text field";
        }

        if (control.Control is { Interactable: false })
        {
            return "it is disabled";
        }

        if (VisibleBox(control, out var clippedBy) is not var (min, max))
        {
            return clippedBy is null ? "it is off the canvas" : $"it is scrolled out of view of '{clippedBy.Name}'";
        }

        at = (min + max) / 2;
        var hit = Runtime.ElementAt(at);
        if (hit == control)
        {
            return null;
        }

        var there = hit is null ? "nothing" : $"'{hit.Name}'";
        return Runtime.TopLayer is { } layer && !IsWithin(control, layer)
            ? $"it is behind the layer '{layer.Name}'; a click at {at} takes {there}"
            : $"it is covered: a click at {at} takes {there}";
    }

    /// <summary>
    /// What shows of an element, in canvas coordinates: its box cut to every scroll view
    /// around it and to the canvas; null when none of it shows, with the view that hid the last of it.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? VisibleBox(Element element, out Element? clippedBy)
    {
        clippedBy = null;
        var (min, max) = Box(element);
        for (var view = element.Parent; view is not null; view = view.Parent)
        {
            if (view.ScrollView is not null && min.X < max.X && min.Y < max.Y)
            {
                var (viewMin, viewMax) = Box(view);
                min = Vector2.Max(min, viewMin);
                max = Vector2.Min(max, viewMax);
                clippedBy = view;
            }
        }

        if (!(min.X < max.X && min.Y < max.Y))
        {
            return null;
        }

        clippedBy = null;
        min = Vector2.Max(min, -Canvas.Size / 2);
        max = Vector2.Min(max, Canvas.Size / 2);
        return min.X < max.X && min.Y < max.Y ? (min, max) : null;
    }

    private static (Vector2 Min, Vector2 Max) Box(Element element)
    {
        var half = element.Size * element.WorldScale / 2;
        return (element.WorldCentre - half, element.WorldCentre + half);
    }

    private static bool IsWithin(Element element, Element ancestor)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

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

    /// <summary>
    /// Types text as a keyboard does, a character a frame: each character comes with the key it
    /// is on (a letter, a digit, Space), so a shortcut or a game move would see the key if the
    /// focused field let it through.
    /// </summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            var key = char.ToUpperInvariant(c) switch
            {
                >= 'A' and <= 'Z' and var letter => Pastimes.Platform.Key.A + (letter - 'A'),
                >= '1' and <= '9' => Pastimes.Platform.Key.Digit1 + (c - '1'),
                ' ' => Pastimes.Platform.Key.Space,
                _ => Pastimes.Platform.Key.None,
            };
            if (key != Pastimes.Platform.Key.None)
            {
                Runtime.Input.Press(key);
            }

            Runtime.Input.Type([c]);
            Frame();
        }
    }

    /// <summary>Pastes what <see cref="Clipboard"/> holds, as Ctrl+V does, for one frame.</summary>
    public void Paste()
    {
        Runtime.Input.Paste();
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

    /// <summary>A tap: the pointer's button down and up at a canvas point within one frame, as a touchpad gives it.</summary>
    public void Tap(Vector2 at)
    {
        var input = Runtime.Input;
        input.Pointer = at;
        input.PointerDown = false;
        input.PointerPressed = true;
        input.PointerReleased = true;
        input.AnyPressed = true;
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

    private sealed class ForwardedWidths(TestHost host) : ITextWidths
    {
        public float Width(ReadOnlySpan<char> line, FontFace font, float size) => host.TextWidths.Width(line, font, size);

        public bool Draws(System.Text.Rune character, FontFace font) => host.TextWidths.Draws(character, font);
    }
}
