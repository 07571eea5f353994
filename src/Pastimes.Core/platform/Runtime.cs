namespace Pastimes.Platform;

/// <summary>
/// Runs the screens: loads them by name, keeps their controllers, routines and animators going
/// frame by frame, and turns the player's input into presses. It draws nothing; a host calls
/// <see cref="Frame"/> and then draws the tree.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>The longest step of game time one frame may take, so a stalled window can't fire every pending routine at once.</summary>
    public const double MaxStep = 0.25;

    /// <summary>How far, in canvas units, the pointer must move with its button down before it drags a scroll view instead of clicking.</summary>
    public const float DragDistance = 12;

    private readonly ScreenCatalog _screens;
    private readonly List<Controller> _live = [];
    private readonly List<Controller> _toStart = [];
    private readonly List<Routine> _routines = [];
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _stepping = [];
    private readonly List<Element> _leavingAtEndOfFrame = [];
    private readonly List<(Element Element, double At)> _leavingLater = [];
    private readonly Element _kept = new("Kept Across Screens");
    private string? _pendingScreen;
    private Drag _drag;

    /// <summary>The button clicked last and when, in real time, to tell a double click.</summary>
    private Element? _lastClicked;
    private double _lastClickAt;
    private Element? _hovered;
    private Element? _pressed;
    private Element? _focused;
    private bool _focusVisible;

    /// <summary>What <see cref="Changes"/> stood at when the last frame began.</summary>
    private long _changesBeforeFrame;

    public Runtime(Services services, ScreenCatalog screens)
    {
        Services = services;
        _screens = screens;
        Screen = new Element("") { Size = Canvas.Size, Runtime = this };
        _kept.Size = Canvas.Size;
        _kept.Runtime = this;
        Overlay = new Element("Overlay") { Size = Canvas.Size, Runtime = this };
        State.Enter();
    }

    public Services Services { get; }

    /// <summary>The app's static values for this runtime: entered whenever it runs game code, so the game's statics read this one's.</summary>
    public AppState State { get; } = new();

    public Input Input { get; } = new();

    /// <summary>The root of the current screen.</summary>
    public Element Screen { get; private set; }

    /// <summary>Elements that outlive screen loads; drawn above the screen.</summary>
    public Element Kept => _kept;

    /// <summary>Drawn above everything; while anything in it is shown, it takes all input.</summary>
    public Element Overlay { get; }

    public string CurrentScreenName => Screen.Name;

    /// <summary>Seconds of game time since the runtime began.</summary>
    public double GameTime { get; private set; }

    /// <summary>
    /// Seconds of real time the host has passed in since the runtime began, uncapped and unscaled:
    /// for limits kept with another computer, whose clock a stalled window doesn't stop.
    /// </summary>
    public double RealTime { get; private set; }

    /// <summary>How fast game time runs against real time; 1 is normal speed.</summary>
    public double TimeScale { get; set; } = 1;

    public long FrameCount { get; private set; }

    public Element? Hovered
    {
        get => _hovered;
        private set
        {
            if (_hovered != value)
            {
                var before = _hovered;
                _hovered = value;
                MarkBoth(before, value);
            }
        }
    }

    public Element? Pressed
    {
        get => _pressed;
        private set
        {
            if (_pressed != value)
            {
                var before = _pressed;
                _pressed = value;
                MarkBoth(before, value);
            }
        }
    }

    /// <summary>The element the keyboard acts on: a screen's first control when it opens.</summary>
    public Element? Focused
    {
        get => _focused;
        private set
        {
            if (_focused != value)
            {
                // Without the ring, where the focus is shows nowhere.
                var before = _focused;
                _focused = value;
                if (_focusVisible)
                {
                    MarkBoth(before, value);
                }
            }
        }
    }

    /// <summary>Whether the focus ring shows: after a key, not after a click, so mouse players never see it.</summary>
    public bool FocusVisible
    {
        get => _focusVisible;
        private set
        {
            if (_focusVisible != value)
            {
                _focusVisible = value;
                MarkChanged(_focused ?? Screen);
            }
        }
    }

    /// <summary>
    /// Counts the changes to what is seen: the elements' looks, places and texts, what joins or
    /// leaves the trees, the hover, the press and the focus ring. A host draws when it differs
    /// from the count it last drew; a steady frame leaves it alone.
    /// </summary>
    public long Changes { get; private set; }

    /// <summary>Something will move without any input: an animation plays or a controller waits to start.</summary>
    public bool IsAnimating => _animators.Exists(static a => a.IsPlaying) || _toStart.Count > 0 || _pendingScreen is not null;

    /// <summary>The game time at which the next routine resumes, delayed removal is due or the caret blinks; null when nothing waits.</summary>
    public double? NextWakeTime
    {
        get
        {
            var next = NextBlink;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning && (next is null || routine.ResumeAt < next))
                {
                    next = routine.ResumeAt;
                }
            }

            foreach (var (_, at) in _leavingLater)
            {
                if (next is null || at < next)
                {
                    next = at;
                }
            }

            return next;
        }
    }

    /// <summary>
    /// How long, in real seconds, the host may wait for input instead of running frames without
    /// missing anything that moves by itself: 0 when what is seen changed in the last frame or
    /// since (the next frame's per-frame calls may follow the change), something moves, or
    /// something is about to start or leave; the time left until the next routine resumes or
    /// delayed removal is due; null when nothing waits at all, so that only input can change what
    /// is seen.
    /// </summary>
    public double? IdleFor()
    {
        if (Changes != _changesBeforeFrame || IsAnimating || _leavingAtEndOfFrame.Count > 0)
        {
            return 0;
        }

        if (NextWakeTime is not { } at || TimeScale <= 0)
        {
            return null;
        }

        return Math.Max(0, (at - GameTime) / TimeScale);
    }

    /// <summary>
    /// Moves game time on by real seconds the host spent waiting, while <see cref="IdleFor"/> said
    /// nothing moves, without a frame and without a frame's cap: nothing moved meanwhile, so
    /// nothing is skipped, and a routine whose pause ended within the rest resumes on the next frame.
    /// </summary>
    public void Rest(double realSeconds)
    {
        if (realSeconds > 0)
        {
            GameTime += realSeconds * TimeScale;
            RealTime += realSeconds;
        }
    }

    /// <summary>Asks for a screen; it replaces the current one at the start of the next frame.</summary>
    public void LoadScreen(string name)
    {
        State.Enter();
        if (!_screens.Contains(name))
        {
            Services.Log.Write("Screen not found: " + name);
            return;
        }

        _pendingScreen = name;
    }

    /// <summary>
    /// One frame, in the runtime's fixed order of steps; the scroll views' content is placed before
    /// the input step hit tests it and again at the end, where the host draws it.
    /// </summary>
    public void Frame(double realSeconds)
    {
        State.Enter();
        var step = Math.Clamp(realSeconds * TimeScale, 0, MaxStep);
        GameTime += step;
        RealTime += Math.Max(0, realSeconds);
        FrameCount++;
        _changesBeforeFrame = Changes;

        LoadPendingScreen();
        StartNewControllers();
        PlaceScrollContent();
        HandleInput();
        RunControllers();
        ResumeRoutines();
        AdvanceAnimators(step);
        RemoveLeavers();
        PlaceScrollContent();
        ShowCaret();
        Input.EndFrame();
    }

    /// <summary>Searches the current screen, then the kept elements, shown or hidden.</summary>
    public Element? Find(string name) => Screen.Find(name) ?? _kept.Find(name) ?? Overlay.Find(name);

    public T? FindController<T>()
        where T : Controller
    {
        foreach (var controller in _live)
        {
            if (!controller.IsDestroyed && controller is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Removes an element and its subtree now; their controllers and routines end with them.</summary>
    public void Destroy(Element element)
    {
        if (element.IsDestroyed)
        {
            return;
        }

        var parent = element.Parent;
        element.Detach();
        Dismantle(element);

        // A sound player leaving changes nothing on screen, so it asks for no redraw.
        if (IsSeen(element))
        {
            MarkChanged(parent);
        }
    }

    /// <summary>The app is closing: the screen and what was kept go, so their controllers can say goodbye.</summary>
    public void Close()
    {
        Dismantle(Screen);
        Dismantle(_kept);
    }

    public void DestroyAtEndOfFrame(Element element)
    {
        element.IsLeaving = true;
        _leavingAtEndOfFrame.Add(element);
    }

    public void DestroyAfter(Element element, double seconds)
    {
        element.IsLeaving = true;
        _leavingLater.Add((element, GameTime + seconds));
    }

    /// <summary>Moves a top-level element out of the screen so that later screen loads keep it.</summary>
    public void KeepAcrossScreens(Element element) => _kept.Add(element);

    /// <summary>
    /// Presses a button or flips a toggle, exactly as a click on it would; returns false when it is
    /// hidden, not interactable, neither, or under a layer that is shown on top of it.
    /// </summary>
    public bool Press(Element element)
    {
        State.Enter();
        if (element.IsDestroyed || !element.ShownInTree || IsOutside(element, TopLayer))
        {
            return false;
        }

        if (element.Button is { Interactable: true } button)
        {
            button.Press();
            return true;
        }

        if (element.Toggle is { Interactable: true } toggle)
        {
            toggle.IsOn = !toggle.IsOn;
            return true;
        }

        return false;
    }

    internal Routine StartRoutine(Controller owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps) { StartedFrame = FrameCount };
        if (Step(routine))
        {
            _routines.Add(routine);
        }

        return routine;
    }

    internal void StopRoutines(Controller owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
            {
                routine.IsRunning = false;
            }
        }
    }

    /// <summary>An element has joined a live tree: bring its subtree to life.</summary>
    internal void Attach(Element element)
    {
        var created = new List<Controller>();
        Enliven(element, created);
        foreach (var controller in created)
        {
            controller.OnCreated();
            _toStart.Add(controller);
        }

        AutoPlay(element);
    }

    /// <summary>A controller added to a live element: created now, started at the next frame.</summary>
    internal void Register(Controller controller)
    {
        controller.Runtime = this;
        _live.Add(controller);
        controller.OnCreated();
        _toStart.Add(controller);
    }

    internal void Track(Animator animator) => _animators.Add(animator);

    /// <summary>
    /// Something seen changed: the frame is to be drawn again. The element whose own look changed
    /// (for a child that came or went, its parent) keeps the count, so a host can tell what in the
    /// picture is new; with no element (a hover that came from nothing, a child that came from no
    /// tree) only the side that is drawn changed, and it is marked by its own call.
    /// </summary>
    internal void MarkChanged(Element? element)
    {
        Changes++;
        element?.ChangedAt = Changes;
    }

    /// <summary>A change that moved from one element to another (the hover, the press): both look different.</summary>
    private void MarkBoth(Element? before, Element? after)
    {
        if (before is not null)
        {
            MarkChanged(before);
        }

        if (after is not null)
        {
            MarkChanged(after);
        }
    }

    private void LoadPendingScreen()
    {
        if (_pendingScreen is not { } name)
        {
            return;
        }

        _pendingScreen = null;
        Services.Log.Write("Screen loaded: " + name);

        Dismantle(Screen);
        Hovered = Pressed = Focused = null;
        ForgetFocus();

        // The focus's scratch list would otherwise hold the old screen's tree until the next Tab;
        // and no list of the runtime's stays as large as the largest screen ever seen.
        _focusable.Clear();
        _focusable.TrimExcess();
        _parts.TrimExcess();
        _live.TrimExcess();
        _routines.TrimExcess();
        _animators.TrimExcess();
        _stepping.TrimExcess();
        _leavingAtEndOfFrame.TrimExcess();
        _leavingLater.TrimExcess();

        var screen = new Element(name) { Size = Canvas.Size };
        _screens[name](screen);
        Screen = screen;
        MarkChanged(screen);

        var created = new List<Controller>();
        Enliven(screen, created);
        var keptBefore = _kept.Children.Count;
        foreach (var controller in created)
        {
            if (!controller.IsDestroyed)
            {
                controller.OnCreated();
            }
        }

        // What plays on start begins as the screen joins, before its controllers start (as for an
        // element attached later), so a started call can pause it. Elements kept across screens
        // while being created have left the screen's tree and are played from the kept ones.
        AutoPlay(screen);
        for (var i = keptBefore; i < _kept.Children.Count; i++)
        {
            AutoPlay(_kept.Children[i]);
        }

        foreach (var controller in created)
        {
            if (!controller.IsDestroyed)
            {
                controller.IsStarted = true;
                controller.OnStarted();
            }
        }
    }

    private void StartNewControllers()
    {
        for (var i = 0; i < _toStart.Count; i++)
        {
            var controller = _toStart[i];
            if (!controller.IsDestroyed && !controller.IsStarted)
            {
                controller.IsStarted = true;
                controller.OnStarted();
            }
        }

        _toStart.Clear();
    }

    private void RunControllers()
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var controller = _live[i];
            if (!controller.IsDestroyed && controller.IsStarted)
            {
                controller.OnFrame();
            }
        }

        _live.RemoveAll(static c => c.IsDestroyed);
    }

    private void ResumeRoutines()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && FrameCount > routine.StartedFrame && GameTime >= routine.ResumeAt)
            {
                Step(routine);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Runs a routine to its next pause; false once it has ended.</summary>
    private bool Step(Routine routine)
    {
        if (routine.Owner.IsDestroyed || !routine.Steps.MoveNext())
        {
            routine.IsRunning = false;
            return false;
        }

        // Resuming counts from the frame that yielded, so a pause of nothing waits one frame.
        routine.ResumeAt = GameTime + routine.Steps.Current.Duration;
        routine.StartedFrame = FrameCount;
        return routine.IsRunning;
    }

    private void AdvanceAnimators(double step)
    {
        // A copy: an end binding may remove elements, and their animators with them.
        _stepping.Clear();
        _stepping.AddRange(_animators);
        foreach (var animator in _stepping)
        {
            if (animator.IsPlaying && !animator.Element.IsDestroyed)
            {
                animator.Advance(step);
            }
        }
    }

    private void RemoveLeavers()
    {
        if (_leavingAtEndOfFrame.Count > 0)
        {
            foreach (var element in _leavingAtEndOfFrame)
            {
                Destroy(element);
            }

            _leavingAtEndOfFrame.Clear();
        }

        for (var i = _leavingLater.Count - 1; i >= 0; i--)
        {
            if (_leavingLater[i].At <= GameTime)
            {
                Destroy(_leavingLater[i].Element);
                _leavingLater.RemoveAt(i);
            }
        }
    }

    private void Enliven(Element element, List<Controller> created)
    {
        element.Runtime = this;
        if (element.Audio is { } audio)
        {
            audio.Device = Services.Audio;
        }

        if (element.Animator is { } animator && !_animators.Contains(animator))
        {
            _animators.Add(animator);
        }

        foreach (var controller in element.Controllers)
        {
            if (controller.Runtime is null)
            {
                controller.Runtime = this;
                _live.Add(controller);
                created.Add(controller);
            }
        }

        foreach (var child in element.Children)
        {
            Enliven(child, created);
        }
    }

    private static void AutoPlay(Element element)
    {
        if (element.IsDestroyed || element.IsLeaving)
        {
            return;
        }

        if (element.Audio is { PlayOnStart: true } audio)
        {
            audio.Play();
        }

        if (element.Animator is { PlayOnStart: { } clip } animator)
        {
            animator.Play(clip);
        }

        foreach (var child in element.Children)
        {
            AutoPlay(child);
        }
    }

    private void Dismantle(Element element)
    {
        element.IsDestroyed = true;
        element.Runtime = null;
        foreach (var controller in element.Controllers)
        {
            if (!controller.IsDestroyed)
            {
                controller.IsDestroyed = true;
                controller.OnDestroyed();
            }
        }

        foreach (var routine in _routines)
        {
            if (routine.Owner.IsDestroyed)
            {
                routine.IsRunning = false;
            }
        }

        if (element.Audio is { } audio)
        {
            Services.Audio.Release(audio);
            audio.Device = null;
        }

        if (element.Animator is { } animator)
        {
            _animators.Remove(animator);
        }

        if (Hovered == element)
        {
            Hovered = null;
        }

        if (Pressed == element)
        {
            Pressed = null;
        }

        if (Focused == element)
        {
            Focused = null;
        }

        foreach (var child in element.Children)
        {
            Dismantle(child);
        }
    }

    /// <summary>Whether the element or anything in it draws something.</summary>
    private static bool IsSeen(Element element)
    {
        if (element.Image is not null || element.Text is not null || element.Control is not null || element.ScrollView is not null)
        {
            return true;
        }

        foreach (var child in element.Children)
        {
            if (IsSeen(child))
            {
                return true;
            }
        }

        return false;
    }
}
