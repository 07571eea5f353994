using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Runs the screens: loads them by name, keeps their controllers, routines and animators going
/// frame by frame, and turns the player's input into presses. It draws nothing; a host calls
/// <see cref="Frame"/> and then draws the tree.
/// </summary>
public sealed class Runtime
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
    private readonly List<Element> _focusable = [];
    private readonly Element _kept = new("Kept Across Screens");
    private string? _pendingScreen;
    private bool _active;
    private Drag _drag;

    public Runtime(Services services, ScreenCatalog screens)
    {
        Services = services;
        _screens = screens;
        Screen = new Element("") { Size = Canvas.Size, Runtime = this };
        _kept.Size = Canvas.Size;
        _kept.Runtime = this;
        Overlay = new Element("Overlay") { Size = Canvas.Size, Runtime = this };
    }

    public Services Services { get; }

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

    /// <summary>How fast game time runs against real time; 1 is normal speed.</summary>
    public double TimeScale { get; set; } = 1;

    public long FrameCount { get; private set; }

    public Element? Hovered { get; private set; }

    public Element? Pressed { get; private set; }

    /// <summary>The element the keyboard acts on; shown with a ring once the player uses Tab or the arrows.</summary>
    public Element? Focused { get; private set; }

    /// <summary>Something moved, changed or was asked for in the last frame, so it is worth drawing again.</summary>
    public bool WasActive => _active;

    /// <summary>Something will move without any input: an animation plays or a controller waits to start.</summary>
    public bool IsAnimating => _animators.Exists(static a => a.IsPlaying) || _toStart.Count > 0 || _pendingScreen is not null;

    /// <summary>The game time at which the next routine resumes or delayed removal is due; null when nothing waits.</summary>
    public double? NextWakeTime
    {
        get
        {
            double? next = null;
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

    /// <summary>Asks the host for another frame, for a change it could not otherwise see.</summary>
    public void Wake() => _active = true;

    /// <summary>
    /// How long, in real seconds, the host may wait for input instead of drawing without missing
    /// anything that moves by itself: 0 when the last frame changed something or something moves
    /// or is about to start; the time left until the next routine resumes or delayed removal is
    /// due; null when nothing waits at all, so that only input can change what is seen.
    /// </summary>
    public double? IdleFor()
    {
        if (_active || IsAnimating)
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
        }
    }

    /// <summary>Asks for a screen; it replaces the current one at the start of the next frame.</summary>
    public void LoadScreen(string name)
    {
        if (!_screens.Contains(name))
        {
            Services.Log.Write("Screen not found: " + name);
            return;
        }

        _pendingScreen = name;
        _active = true;
    }

    /// <summary>One frame, in the runtime's fixed order of steps.</summary>
    public void Frame(double realSeconds)
    {
        var step = Math.Clamp(realSeconds * TimeScale, 0, MaxStep);
        GameTime += step;
        FrameCount++;
        _active = false;

        LoadPendingScreen();
        StartNewControllers();
        HandleInput();
        RunControllers();
        ResumeRoutines();
        AdvanceAnimators(step);
        RemoveLeavers();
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

        element.Detach();
        Dismantle(element);

        // A sound player leaving changes nothing on screen, so it wakes no redraw.
        _active |= IsSeen(element);
    }

    public void DestroyAtEndOfFrame(Element element)
    {
        element.IsLeaving = true;
        _leavingAtEndOfFrame.Add(element);
        _active = true;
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
    /// hidden, not interactable, neither, or under the overlay while the overlay shows something.
    /// </summary>
    public bool Press(Element element)
    {
        if (element.IsDestroyed || !element.ShownInTree || IsUnderModalOverlay(element))
        {
            return false;
        }

        _active = true;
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
        _active = true;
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
        _active = true;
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

    private void LoadPendingScreen()
    {
        if (_pendingScreen is not { } name)
        {
            return;
        }

        _pendingScreen = null;
        _active = true;
        Services.Log.Write("Screen loaded: " + name);

        Dismantle(Screen);
        Hovered = Pressed = Focused = null;

        // The focus's scratch list would otherwise hold the old screen's tree until the next Tab.
        _focusable.Clear();

        var screen = new Element(name) { Size = Canvas.Size };
        _screens[name](screen);
        Screen = screen;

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
                _active = true;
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
                _active = true;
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
            controller.IsDestroyed = true;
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

    private void HandleInput()
    {
        var input = Input;
        var modal = HasShownChild(Overlay);
        var hit = input.Pointer is { } point ? HitTest(point, modal) : null;
        if (hit != Hovered)
        {
            Hovered = hit;
            _active = true;
        }

        if (input.PointerPressed)
        {
            Pressed = hit;
            Focused = null;
            _active = true;
            var under = input.Pointer is { } down ? ScrollViewAt(modal ? Overlay : Screen, down) : null;
            _drag = under is null ? default : new Drag(under, input.Pointer!.Value.Y, under.ScrollView!.VerticalPosition, false);
        }

        DragScrollView(input);

        if (Pressed?.Slider is { } slider && input.PointerDown && input.Pointer is { } drag)
        {
            var left = Pressed.WorldCentre.X - (Pressed.Size.X * Pressed.WorldScale / 2);
            slider.SetFraction((drag.X - left) / (Pressed.Size.X * Pressed.WorldScale));
            _active = true;
        }

        if (input.PointerReleased)
        {
            _drag = default;
            var released = Pressed;
            Pressed = null;
            _active = true;
            if (released is not null && released == hit && released.Slider is null)
            {
                Press(released);
            }
        }

        if (input.Wheel != 0 && input.Pointer is { } at && ScrollViewAt(modal ? Overlay : Screen, at) is { } view)
        {
            view.ScrollView!.VerticalPosition += input.Wheel * 0.1f;
            _active = true;
        }

        HandleKeys(modal);
        if (modal)
        {
            // The overlay takes all input: the screen below must not react to the back key either.
            input.Consume(Key.Back);
        }
    }

    /// <summary>
    /// A scroll view follows the pointer held down on it once it has moved far enough; from then
    /// on the press is a drag, and the button it began on is not clicked.
    /// </summary>
    private void DragScrollView(Input input)
    {
        if (_drag.View is not { } view || !input.PointerDown || input.Pointer is not { } at || view.IsDestroyed)
        {
            return;
        }

        var moved = at.Y - _drag.FromY;
        if (!_drag.Dragging && MathF.Abs(moved) < DragDistance)
        {
            return;
        }

        _drag = _drag with { Dragging = true };
        Pressed = null;
        var content = view.ScrollView!.Content;
        var spare = ((content.Size.Y * content.Scale) - view.Size.Y) * view.WorldScale;
        if (spare > 0)
        {
            // Moving the pointer up carries the content up, towards its bottom.
            view.ScrollView.VerticalPosition = _drag.FromPosition - (moved / spare);
            _active = true;
        }
    }

    private void HandleKeys(bool modal)
    {
        var input = Input;
        if (input.AnyPressed)
        {
            _active = true;
        }

        var focusedBefore = Focused;
        if (input.WasPressed(Key.Tab))
        {
            MoveFocus(modal, input.Shift ? -1 : 1);
        }

        var downPresses = input.WasPressed(Key.Down) && Focused?.Button is { PressedByDown: true };
        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || downPresses) && Focused is { } focused)
        {
            Press(focused);
        }

        if (Focused?.Slider is { Interactable: true } slider)
        {
            if (input.WasPressed(Key.Left) || input.WasPressed(Key.Down))
            {
                slider.Value -= slider.Step;
            }

            if (input.WasPressed(Key.Right) || input.WasPressed(Key.Up))
            {
                slider.Value += slider.Step;
            }
        }
        else if (!downPresses)
        {
            MoveFocusToward(modal, input);
        }

        if (Focused != focusedBefore && Focused is not null)
        {
            ScrollIntoView(Focused);
        }

        // Digits and letters press the buttons they are the shortcut of.
        for (var key = Key.Digit1; key <= Key.Z; key++)
        {
            if (input.WasPressed(key) && FindShortcut(modal ? Overlay : Screen, key) is { } button)
            {
                Press(button);
            }
        }
    }

    /// <summary>A control the keyboard moved to inside a scroll view is scrolled just far enough to be seen whole.</summary>
    private static void ScrollIntoView(Element control)
    {
        for (var view = control.Parent; view is not null; view = view.Parent)
        {
            if (view.ScrollView is not { } scroll)
            {
                continue;
            }

            var content = scroll.Content;
            var spare = (content.Size.Y * content.Scale) - view.Size.Y;
            if (spare <= 0)
            {
                return;
            }

            // In the view's own units: where the control sits in the content, and how far the
            // content's centre may stand from the view's centre with the control still in view.
            var offset = (control.WorldCentre.Y - content.WorldCentre.Y) / view.WorldScale;
            var half = control.Size.Y * control.WorldScale / view.WorldScale / 2;
            var lowest = (-view.Size.Y / 2) + half - offset;
            var highest = (view.Size.Y / 2) - half - offset;
            var centre = spare / 2 * (1 - (2 * scroll.VerticalPosition));
            centre = Math.Clamp(centre, Math.Min(lowest, highest), Math.Max(lowest, highest));
            scroll.VerticalPosition = (1 - (2 * centre / spare)) / 2;
            return;
        }
    }

    private void MoveFocus(bool modal, int direction)
    {
        CollectFocusable(modal);
        if (_focusable.Count == 0)
        {
            return;
        }

        var index = Focused is null ? -1 : _focusable.IndexOf(Focused);
        index = index < 0
            ? (direction > 0 ? 0 : _focusable.Count - 1)
            : (index + direction + _focusable.Count) % _focusable.Count;
        Focused = _focusable[index];
    }

    /// <summary>Arrow keys move the focus to the nearest control in their direction.</summary>
    private void MoveFocusToward(bool modal, Input input)
    {
        var direction = input.WasPressed(Key.Left) ? new Vector2(-1, 0)
            : input.WasPressed(Key.Right) ? new Vector2(1, 0)
            : input.WasPressed(Key.Up) ? new Vector2(0, 1)
            : input.WasPressed(Key.Down) ? new Vector2(0, -1)
            : Vector2.Zero;
        if (direction == Vector2.Zero)
        {
            return;
        }

        CollectFocusable(modal);
        if (Focused is null)
        {
            Focused = _focusable.Count > 0 ? _focusable[0] : null;
            return;
        }

        var from = Focused.WorldCentre;
        Element? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _focusable)
        {
            var offset = candidate.WorldCentre - from;
            var along = Vector2.Dot(offset, direction);
            if (candidate == Focused || along <= 1)
            {
                continue;
            }

            // Straight ahead beats the same distance off to the side.
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (across * 2);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        // A focus that has been hidden moves on from where it was; failing that, to the first control.
        if (best is not null)
        {
            Focused = best;
        }
        else if (!_focusable.Contains(Focused))
        {
            Focused = _focusable.Count > 0 ? _focusable[0] : null;
        }
    }

    private void CollectFocusable(bool modal)
    {
        _focusable.Clear();
        if (modal)
        {
            CollectFocusable(Overlay);
            return;
        }

        CollectFocusable(Screen);
        CollectFocusable(_kept);
    }

    private void CollectFocusable(Element element)
    {
        if (!element.Shown)
        {
            return;
        }

        if (IsInteractable(element))
        {
            _focusable.Add(element);
        }

        foreach (var child in element.Children)
        {
            CollectFocusable(child);
        }
    }

    private Element? HitTest(Vector2 point, bool modal)
    {
        if (modal)
        {
            return HitTest(Overlay, point);
        }

        return HitTest(_kept, point) ?? HitTest(Screen, point);
    }

    /// <summary>The top-most shown, interactable element under the point: last children first, then the element itself.</summary>
    private static Element? HitTest(Element element, Vector2 point)
    {
        if (!element.Shown || (element.ScrollView is not null && !element.Contains(point)))
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (HitTest(element.Children[i], point) is { } hit)
            {
                return hit;
            }
        }

        return IsInteractable(element) && element.Contains(point) ? element : null;
    }

    private static Element? ScrollViewAt(Element element, Vector2 point)
    {
        if (!element.Shown)
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (ScrollViewAt(element.Children[i], point) is { } view)
            {
                return view;
            }
        }

        return element.ScrollView is not null && element.Contains(point) ? element : null;
    }

    private static Element? FindShortcut(Element element, Key key)
    {
        if (!element.Shown)
        {
            return null;
        }

        if (element.Button is { Interactable: true } button && button.Shortcut == key)
        {
            return element;
        }

        foreach (var child in element.Children)
        {
            if (FindShortcut(child, key) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool IsInteractable(Element element) =>
        element.Button is { Interactable: true }
        || element.Toggle is { Interactable: true }
        || element.Slider is { Interactable: true };

    /// <summary>A focus or a script can still point below the overlay; a click never could.</summary>
    private bool IsUnderModalOverlay(Element element)
    {
        if (!HasShownChild(Overlay))
        {
            return false;
        }

        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == Overlay)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the element or anything in it draws something.</summary>
    private static bool IsSeen(Element element)
    {
        if (element.Image is not null || element.Text is not null || element.Button is not null
            || element.Toggle is not null || element.Slider is not null || element.ScrollView is not null)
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

    private static bool HasShownChild(Element element)
    {
        foreach (var child in element.Children)
        {
            if (child.Shown)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A press that began on a scroll view: where, at what position, and whether it has become a drag.</summary>
    private readonly record struct Drag(Element? View, float FromY, float FromPosition, bool Dragging);
}
