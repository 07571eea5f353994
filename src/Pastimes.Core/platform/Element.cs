using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// A named node of a screen's tree. Its position is the offset of its centre from its parent's
/// centre (x right, y up), its size is in canvas units and its scale multiplies its whole subtree.
/// A real change to anything it shows, or to its components, tells the runtime of its live tree,
/// which marks the frame for drawing.
/// </summary>
public sealed class Element(string name)
{
    private readonly List<Element> _children = [];
    private readonly List<Controller> _controllers = [];
    private AudioSource? _audio;
    private bool _shown = true;
    private Vector2 _position;
    private Vector2 _size;
    private Vector2? _fill;
    private float _scale = 1;
    private float _rotation;
    private float _opacity = 1;
    private Text? _text;
    private Image? _image;
    private Button? _button;
    private Toggle? _toggle;
    private Slider? _slider;
    private TextField? _textField;
    private ScrollView? _scrollView;
    private Accessible? _accessible;

    public string Name { get; set; } = name;

    /// <summary>The element's own flag; a hidden element hides its subtree and takes no input.</summary>
    public bool Shown { get => _shown; set => Set(ref _shown, value); }

    /// <summary>The control a screen or a newly shown pane is focused on, ahead of the first in reading order.</summary>
    public bool OpensFocused { get; set; }

    /// <summary>
    /// Tab passes the controls under this element as one stop, as a board, a keyboard of letters or
    /// a list wants: it comes in on the one selected there, failing that the one last focused there,
    /// then the first (or the last going backwards), and the arrows move among them and stop at its edges.
    /// </summary>
    public bool TabsAsOne { get; set; }

    /// <summary>
    /// The button that closes this pane, which Back presses while the pane is shown, as it closes an
    /// open box: Back first closes what is open on top.
    /// </summary>
    public Element? ClosedBy { get; set; }

    /// <summary>The control under a <see cref="TabsAsOne"/> element that was focused last.</summary>
    internal Element? LastFocused { get; set; }

    public Element? Parent { get; private set; }

    public IReadOnlyList<Element> Children => _children;

    public IReadOnlyList<Controller> Controllers => _controllers;

    public Vector2 Position { get => _position; set => Set(ref _position, value); }

    /// <summary>The size set, unless <see cref="Fill"/> makes it a share of the parent's.</summary>
    public Vector2 Size
    {
        get => Fill is { } share && Parent is { } parent ? parent.Size * share : _size;
        set => Set(ref _size, value);
    }

    /// <summary>When set, the element's width and height are these shares of its parent's, following it as it changes.</summary>
    public Vector2? Fill { get => _fill; set => Set(ref _fill, value); }

    public float Scale { get => _scale; set => Set(ref _scale, value); }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }

    /// <summary>Fades the element and its subtree, 0 to 1.</summary>
    public float Opacity { get => _opacity; set => Set(ref _opacity, value); }

    public Text? Text { get => _text; set => Put(ref _text, value); }

    public Image? Image { get => _image; set => Put(ref _image, value); }

    public Button? Button { get => _button; set => Put(ref _button, value); }

    public Toggle? Toggle { get => _toggle; set => Put(ref _toggle, value); }

    public Slider? Slider { get => _slider; set => Put(ref _slider, value); }

    public ScrollView? ScrollView { get => _scrollView; set => Put(ref _scrollView, value); }

    /// <summary>The control the player works on this element, whichever kind it is; null for none.</summary>
    public Control? Control => _button ?? _toggle ?? _slider ?? (Control?)_textField;

    public TextField? TextField
    {
        get => _textField;
        set
        {
            value?.Shows.Owner = this;
            Put(ref _textField, value);
        }
    }

    /// <summary>What a screen reader is told of this element where its own text isn't the right thing to read.</summary>
    public Accessible? Accessible
    {
        get => _accessible;
        set
        {
            value?.Owner = this;
            _accessible = value;
            Runtime?.Accessibility.Touch();
        }
    }

    /// <summary>The element's node in the accessibility tree, given the first time a snapshot holds it; 0 until then.</summary>
    internal int AccessId { get; set; }

    /// <summary>Set on a message box or a similar layer that keeps all input while it shows.</summary>
    public ModalLayer? Modal { get; set; }

    public Animator? Animator { get; private set; }

    public AudioSource? Audio
    {
        get => _audio;
        set
        {
            _audio = value;
            if (value is not null && Runtime is not null)
            {
                value.Device = Runtime.Services.Audio;
            }
        }
    }

    /// <summary>The runtime of the live screen this element belongs to; null before it joins one and after it goes.</summary>
    public Runtime? Runtime { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The runtime's <see cref="Runtime.Changes"/> when what this element itself shows, or which children it has, last changed.</summary>
    public long ChangedAt { get; internal set; }

    /// <summary>Removal asked for at the end of a frame or after a delay.</summary>
    internal bool IsLeaving { get; set; }

    /// <summary>Shown, and every ancestor shown too.</summary>
    public bool ShownInTree
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e.Shown)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public float WorldScale => Parent is null ? Scale : Parent.WorldScale * Scale;

    /// <summary>The element's centre in canvas coordinates.</summary>
    public Vector2 WorldCentre => Parent is null ? Position : Parent.WorldCentre + (Position * Parent.WorldScale);

    public bool Contains(Vector2 canvasPoint)
    {
        var half = Size * WorldScale / 2;
        var offset = canvasPoint - WorldCentre;
        return MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y;
    }

    /// <summary>Adds a child at the end of the children, moving it from any parent it had.</summary>
    public Element Add(Element child)
    {
        // Where it leaves and where it arrives both look different now.
        child.Runtime?.MarkChanged(child.Parent);
        child.Parent?._children.Remove(child);
        _children.Add(child);
        child.Parent = this;
        if (Runtime is not null && child.Runtime is null)
        {
            Runtime.Attach(child);
        }

        Runtime?.MarkChanged(this);
        return child;
    }

    public T Add<T>(T controller)
        where T : Controller
    {
        controller.Element = this;
        _controllers.Add(controller);
        Runtime?.Register(controller);
        return controller;
    }

    public Animator Animate()
    {
        if (Animator is null)
        {
            Animator = new Animator(this);
            Runtime?.Track(Animator);
        }

        return Animator;
    }

    /// <summary>
    /// A detached copy of this element and its subtree, for making many elements from one template:
    /// names, places, looks, texts and buttons, but not what a button does, nor controllers,
    /// sounds, animations or other controls.
    /// </summary>
    public Element Copy()
    {
        var copy = new Element(Name)
        {
            Shown = Shown,
            Position = Position,
            Size = _size,
            Fill = Fill,
            Scale = Scale,
            Rotation = Rotation,
            Opacity = Opacity,
            Text = Text is { } text
                ? new Text(text.Value) { Font = text.Font, Size = text.Size, Align = text.Align, Colour = text.Colour, MinSize = text.MinSize }
                : null,
            Image = Image is { } image ? new Image(image.Colour, image.Shape) { Outline = image.Outline } : null,
            Button = Button is { } button ? new Button { Look = button.Look, Interactable = button.Interactable, Shortcut = button.Shortcut, Letter = button.Letter } : null,
        };
        foreach (var child in _children)
        {
            copy.Add(child.Copy());
        }

        return copy;
    }

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    /// <summary>The first element of this subtree, itself included, with the name; hidden ones too.</summary>
    public Element? Find(string name)
    {
        if (string.Equals(Name, name, StringComparison.Ordinal))
        {
            return this;
        }

        foreach (var child in _children)
        {
            if (child.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first text on this element or inside it, depth first.</summary>
    public Text? FindText()
    {
        if (Text is not null)
        {
            return Text;
        }

        foreach (var child in _children)
        {
            if (child.FindText() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetController<T>()
        where T : Controller
    {
        foreach (var controller in _controllers)
        {
            if (controller is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Sets a field of what the element shows; a real change tells the runtime, so the frame is drawn again.</summary>
    internal void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Runtime?.MarkChanged(this);
        }
    }

    private void Put<T>(ref T? field, T? value)
        where T : Component
    {
        value?.Owner = this;
        Set(ref field, value);
    }

    internal void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
