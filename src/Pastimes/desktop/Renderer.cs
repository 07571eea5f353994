using System.Numerics;
using Pastimes.Platform;
using Raylib_cs;
using static Pastimes.Desktop.Shapes;
using Image = Pastimes.Platform.Image;

namespace Pastimes.Desktop;

/// <summary>
/// Draws the runtime's trees, the screen, then the kept elements, then the overlay, straight in
/// window pixels: each element over its parent, placed through the letterbox. What stays still is
/// drawn once into a picture, and each frame is that picture with what moves drawn over it. A
/// steady frame allocates nothing.
/// </summary>
internal sealed class Renderer(Shapes shapes, TextPainter texts) : IDisposable
{
    /// <summary>A disabled control and everything on it fades to this.</summary>
    private const float DisabledOpacity = 0.5f;

    /// <summary>Gap between a control and its focus ring, in canvas units.</summary>
    private const float FocusGap = 5;

    private const int MaxClipDepth = 16;

    /// <summary>How much a held toggle's switch darkens toward black.</summary>
    private const float PressDarken = 0.2f;

    private readonly Rectangle[] _clips = new Rectangle[MaxClipDepth];
    private readonly StillPart _still = new();
    private Picture? _picture;
    private bool _pictureFailed;

    /// <summary>The last frame was a move's first, drawn straight: this one makes the picture.</summary>
    private bool _pictureDue;

    /// <summary>
    /// The picture holds everything but the moving element, what comes after it included: each
    /// frame then draws only inside the moving element's own spot.
    /// </summary>
    private bool _spot;

    /// <summary>The runtime's count of changes at the end of the last frame drawn.</summary>
    private long _drawnChanges = -1;

    /// <summary>What a walk leaves out: the moving element, while its picture is made without it.</summary>
    private Element? _skip;

    /// <summary>Room around a moving element's boxes for its shadow, outline and text's drop, in canvas units.</summary>
    private const float SpotMargin = 24;
    private int _clipDepth;
    private int _windowWidth;
    private int _windowHeight;
    private Runtime _runtime = null!;
    private Letterbox _box;
    private Element? _focused;
    private Rectangle _focusRect;
    private float _focusRadius;
    private float _focusUnit;

    /// <summary>Where a walk turns from drawing to not drawing, or back: the first element that isn't still.</summary>
    private Element? _switchAt;

    /// <summary>Draws one frame into a window of the given size in pixels; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, Letterbox box, int windowWidth, int windowHeight)
    {
        DrawFrame(runtime, box, windowWidth, windowHeight);
        _drawnChanges = runtime.Changes;
    }

    private void DrawFrame(Runtime runtime, Letterbox box, int windowWidth, int windowHeight)
    {
        _runtime = runtime;
        _box = box;
        var resized = (windowWidth, windowHeight) != (_windowWidth, _windowHeight);
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        if (_still.Plan(runtime, windowWidth, windowHeight))
        {
            if (!runtime.IsAnimating && (_still.Cut is not null || resized))
            {
                // A change that starts nothing moving, as most clicks and every step of a resize:
                // a picture would serve one frame only, and one of the old size none.
                Rest();
                Walk(drawing: true, switchAt: null);
                return;
            }

            if (_picture is null && !_pictureDue)
            {
                // The first frame of a move shows soonest drawn straight, as the app's first
                // frame is: making the picture costs a frame and more, and pays from the next one.
                _pictureDue = true;
                _still.Forget();
                Walk(drawing: true, switchAt: null);
                return;
            }

            _pictureDue = false;
            MakePicture();
        }
        else if (_spot && !AloneInMoving(_still.Cut!))
        {
            // Something after the moving element changed, which the picture holds: this frame is
            // drawn straight, the picture made again with the next.
            _still.Forget();
            _spot = false;
            Walk(drawing: true, switchAt: null);
            return;
        }
        else if (!_spot && _still.Cut is { } cut && Unturned(cut) && AloneInMoving(cut))
        {
            // What changed with the move's start has settled: the rest goes into the picture.
            MakePicture();
        }

        if (_picture is null)
        {
            // Without a picture the whole frame is drawn straight into the window.
            Walk(drawing: true, switchAt: null);
            return;
        }

        // The picture covers the window; the walk draws from the first element that moves, only
        // inside its spot where the picture holds all else.
        UsePixels(windowWidth, windowHeight);
        _picture.Show();
        Walk(drawing: false, switchAt: _still.Cut, spot: _spot ? SpotOf(_still.Cut!) : null);
    }

    /// <summary>The window rests on its last frame: the picture goes, until something moves again.</summary>
    public void Rest()
    {
        _picture?.Dispose();
        _picture = null;
        _pictureDue = false;
        _spot = false;
        _still.Forget();
    }

    public void Dispose() => Rest();

    /// <summary>Draws everything before the first element that moves into the picture, made anew for a new window size.</summary>
    private void MakePicture()
    {
        var (width, height) = (_windowWidth, _windowHeight);
        if (_picture is not null && (_picture.Width != width || _picture.Height != height))
        {
            _picture.Dispose();
            _picture = null;
        }

        if (_picture is null && !_pictureFailed)
        {
            _picture = Picture.Make(width, height);
            _pictureFailed = _picture is null;
        }

        if (_picture is null)
        {
            return;
        }

        // One element moving alone, unturned, takes the rest into the picture.
        var cut = _still.Cut;
        _spot = cut is not null && Unturned(cut) && AloneInMoving(cut);
        _picture.BeginDrawing();
        _skip = _spot ? cut : null;
        Walk(drawing: true, switchAt: _spot ? null : cut, focusRing: false);
        _skip = null;
        Picture.EndDrawing();
    }

    /// <summary>
    /// One walk through the trees, drawing or not from the start and turning over at
    /// <paramref name="switchAt"/>. A walk that doesn't draw still places everything, so what
    /// follows lands where it would, and it finds the focus ring, drawn last, over everything,
    /// and never into the picture, which what moves is drawn over.
    /// </summary>
    private void Walk(bool drawing, Element? switchAt, bool focusRing = true, Rectangle? spot = null)
    {
        _focused = null;
        _switchAt = switchAt;
        Drawing(drawing);
        UsePixels(_windowWidth, _windowHeight);

        var backdrop = Backdrop(_runtime.Screen);
        DrawBars(backdrop, _box, _windowWidth, _windowHeight);
        var canvas = new Rectangle(_box.Left, _box.Top, _box.Width, _box.Height);
        PushClip(canvas);

        // The plain background shows only through a backdrop that doesn't cover the canvas, as
        // one fading in; without a backdrop the bars' colour is the background already. On a
        // software renderer every layer over the whole window costs milliseconds.
        if (backdrop is not null && !Covers(_runtime.Screen, backdrop.Value))
        {
            shapes.Rect(canvas, Tint(Theme.Background, 1));
        }

        if (spot is { } inside)
        {
            PushClip(inside);
        }

        DrawElement(_runtime.Screen, Vector2.Zero, 1, 1);
        DrawElement(_runtime.Kept, Vector2.Zero, 1, 1);
        DrawElement(_runtime.Overlay, Vector2.Zero, 1, 1);
        if (spot is not null)
        {
            PopClip();
        }

        Drawing(true);
        if (_focused is not null && focusRing)
        {
            DrawFocusRing();
        }

        PopClip();
        shapes.End();
    }

    private void Drawing(bool on)
    {
        shapes.Muted = !on;
        texts.Muted = !on;
    }

    /// <summary>
    /// The bars beside or above the canvas carry the screen's backdrop on, so a window of any
    /// shape shows one background: beside the canvas its gradient runs on, and above and below
    /// it its top and bottom colours go on. The canvas itself is left to the screen.
    /// </summary>
    private void DrawBars(Colour? backdrop, Letterbox box, int width, int height)
    {
        var bottom = Tint(backdrop ?? Theme.Background, 1);
        var top = backdrop is { } colour ? Tint(Theme.BackdropTop(colour), 1) : bottom;
        var canvasTop = (int)box.Top;
        var canvasBottom = (int)MathF.Ceiling(box.Top + box.Height);
        var canvasLeft = (int)box.Left;
        var canvasRight = (int)(box.Left + box.Width);
        shapes.Clear(top);
        if (backdrop is null)
        {
            return;
        }

        shapes.Gradient(0, canvasTop, canvasLeft, canvasBottom - canvasTop, top, bottom);
        shapes.Gradient(canvasRight, canvasTop, width - canvasRight, canvasBottom - canvasTop, top, bottom);
        shapes.Rect(new Rectangle(0, canvasBottom, width, height - canvasBottom), bottom);
    }

    /// <summary>The colour of the screen's own backdrop; null when it stands on the plain background.</summary>
    private static Colour? Backdrop(Element screen) => screen.Image is { Shape: Shape.Square } image ? image.Colour : null;

    /// <summary>Whether the screen, drawn as it stands, hides the whole canvas under its opaque backdrop.</summary>
    private static bool Covers(Element screen, Colour backdrop) =>
        screen is { Shown: true, Opacity: >= 1, Rotation: 0, Button: null }
        && screen.Position == Vector2.Zero
        && screen.Size * screen.Scale is { X: >= Canvas.Width, Y: >= Canvas.Height }
        && backdrop.A == 255
        && Theme.BackdropTop(backdrop).A == 255;

    /// <summary>
    /// Draws in framebuffer pixels on every platform: raylib's own matrices work in screen units,
    /// which differ from pixels on high-DPI displays.
    /// </summary>
    private static void UsePixels(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawElement(Element element, Vector2 parentCentre, float parentScale, float parentOpacity)
    {
        if (element == _switchAt)
        {
            Drawing(on: shapes.Muted);
        }

        if (!element.Shown || element == _skip)
        {
            return;
        }

        var centre = parentCentre + (element.Position * parentScale);
        var scale = parentScale * element.Scale;
        var opacity = parentOpacity * element.Opacity * (IsDisabled(element) ? DisabledOpacity : 1);
        if (opacity <= 0)
        {
            return;
        }

        var unit = scale * _box.Scale;
        var rect = RectAt(centre, element.Size * scale);
        var rotated = element.Rotation != 0;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(rect.Center.X, rect.Center.Y, 0);
            Rlgl.Rotatef(-element.Rotation, 0, 0, 1);
            Rlgl.Translatef(-rect.Center.X, -rect.Center.Y, 0);
        }

        if (element.Button is { } button)
        {
            // What is on a pressed button sinks with it.
            centre.Y -= DrawButton(element, button, ref rect, unit, opacity);
        }
        else if (element.Image is { Shape: Shape.Square } backdrop && element.Parent is null)
        {
            DrawBackdrop(backdrop, rect, opacity);
        }
        else if (element.Image is { } image)
        {
            DrawImage(image, rect, unit, opacity);
        }

        if (element == _runtime.Focused && _runtime.FocusVisible && !rotated)
        {
            // The ring follows the control's shape: round around a round button.
            var shape = element.Image?.Shape == Shape.Circle ? Shape.Circle : Shape.Rounded;
            FocusOn(element, Bounds(shape, rect), Corner(shape, rect, Radius(rect, unit)), unit);
        }

        if (element.Toggle is { } toggle)
        {
            DrawToggle(element, toggle, rect, unit, opacity);
        }

        if (element.Slider is { } slider)
        {
            DrawSlider(element, slider, rect, unit, opacity);
        }

        if (element.TextField is { } field)
        {
            DrawTextField(element, field, rect, unit, opacity);
        }

        if (element.Text is { } text)
        {
            DrawText(text, rect, unit, opacity);
        }

        // A scroll view shows its content, which the runtime has placed, only inside itself.
        var clips = element.ScrollView is not null;
        if (clips)
        {
            PushClip(rect);
        }

        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawElement(children[i], centre, scale, opacity);
        }

        if (clips)
        {
            PopClip();
        }

        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Whether nothing outside the moving element's own subtree moves: no change since the last frame drawn, no animation.</summary>
    private bool AloneInMoving(Element moving)
    {
        return Still(_runtime.Screen) && Still(_runtime.Kept) && Still(_runtime.Overlay);

        bool Still(Element element)
        {
            if (element == moving)
            {
                return true;
            }

            if (element.ChangedAt > _drawnChanges || (element.Shown && element.Animator is { IsPlaying: true }))
            {
                return false;
            }

            foreach (var child in element.Children)
            {
                if (!Still(child))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Neither the element nor anything it sits on is turned, so its boxes are where the spot says.</summary>
    private static bool Unturned(Element element)
    {
        for (var at = element; at is not null; at = at.Parent)
        {
            if (at.Rotation != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The window pixels the element and all it holds cover now, with room for shadows.</summary>
    private Rectangle SpotOf(Element moving)
    {
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        Cover(moving, moving.WorldCentre, moving.WorldScale);
        var margin = SpotMargin * moving.WorldScale * _box.Scale;
        return left > right ? default : new Rectangle(left - margin, top - margin, right - left + (2 * margin), bottom - top + (2 * margin));

        void Cover(Element element, Vector2 centre, float scale)
        {
            if (!element.Shown)
            {
                return;
            }

            var rect = RectAt(centre, element.Size * scale);
            (left, top) = (MathF.Min(left, rect.X), MathF.Min(top, rect.Y));
            (right, bottom) = (MathF.Max(right, rect.X + rect.Width), MathF.Max(bottom, rect.Y + rect.Height));
            foreach (var child in element.Children)
            {
                Cover(child, centre + (child.Position * scale), scale * child.Scale);
            }
        }
    }

    /// <summary>A slider that can't be moved is a gauge, drawn in full rather than faded.</summary>
    private static bool IsDisabled(Element element) => element.Control is { Interactable: false, TakesPress: true };

    /// <summary>The rectangle in window pixels of a box with this canvas centre and canvas size.</summary>
    private Rectangle RectAt(Vector2 centre, Vector2 size)
    {
        var pixels = _box.ToPixels(centre);
        var width = size.X * _box.Scale;
        var height = size.Y * _box.Scale;
        return new Rectangle(pixels.X - (width / 2), pixels.Y - (height / 2), width, height);
    }

    /// <summary>A screen's own background: its colour, lighter towards the top.</summary>
    private void DrawBackdrop(Image image, Rectangle rect, float opacity)
    {
        var top = Tint(Theme.BackdropTop(image.Colour), opacity);
        var bottom = Tint(image.Colour, opacity);
        shapes.Gradient((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), top, bottom);
    }

    private void DrawImage(Image image, Rectangle rect, float unit, float opacity)
    {
        var radius = Radius(rect, unit);
        var colour = Tint(image.Colour, opacity);
        if (image.Colour.A == 255 && image.Shape is not (Shape.Square or Shape.Cross))
        {
            DrawShadow(image.Shape, rect, radius, unit, Theme.PanelElevation, opacity, Covered(image.Shape, rect, radius, colour));
        }

        DrawShape(image.Shape, rect, radius, colour);
        if (image.Outline.A > 0)
        {
            shapes.Outline(Bounds(image.Shape, rect), Corner(image.Shape, rect, radius), Theme.OutlineWidth * unit, Tint(image.Outline, opacity));
        }
    }

    /// <summary>
    /// Draws the button for its look and state: a face on a darker lip, which a press pushes the
    /// face down onto. Returns how far the face sank, in canvas units.
    /// </summary>
    private float DrawButton(Element element, Button button, ref Rectangle rect, float unit, float opacity)
    {
        var look = button.Look;
        if (look == ButtonLook.Flat)
        {
            return 0;
        }

        var shape = element.Image?.Shape ?? Shape.Rounded;
        var face = element.Image?.Colour ?? Theme.LookColour(look);
        var hovered = button is { Interactable: true, Responsive: true } && _runtime.Hovered == element;
        var pressed = hovered && _runtime.Pressed == element;
        if (!button.Interactable)
        {
            face = face.Mix(Theme.Quiet, 0.5f);
        }

        var lip = look is ButtonLook.Square or ButtonLook.Quiet ? face.Mix(Theme.Edge, 0.35f) : face.Mix(Colour.Black, 0.25f);
        face = Theme.ButtonFace(face, look, hovered, pressed);

        var radius = Radius(rect, unit);
        var depth = Theme.ButtonDepth * unit;
        var elevation = hovered ? Theme.ButtonElevation * 1.5f : Theme.ButtonElevation;
        var sink = pressed ? Theme.ButtonDepth * 0.7f : 0;
        var faceRect = rect with { Y = rect.Y + (sink * unit) };
        var faceColour = Tint(face, opacity);
        var covered = Covered(shape, faceRect, radius, faceColour);
        DrawShadow(shape, rect with { Height = rect.Height + depth }, radius, unit, elevation, opacity, covered);
        DrawShape(shape, rect with { Y = rect.Y + depth }, radius, Tint(lip, opacity), covered);
        rect = faceRect;
        DrawShape(shape, rect, radius, faceColour);
        if (element.Image is { Outline.A: > 0 } image)
        {
            shapes.Outline(Bounds(shape, rect), Corner(shape, rect, radius), Theme.OutlineWidth * unit, Tint(image.Outline, opacity));
        }

        return sink * unit / _box.Scale;
    }

    /// <summary>A switch at the right of the toggle's box; the label beside it is a child with its own text.</summary>
    private void DrawToggle(Element element, Toggle toggle, Rectangle rect, float unit, float opacity)
    {
        var height = MathF.Min(rect.Height, 36 * unit);
        var width = height * 1.8f;
        var x = element.Children.Count > 0 ? rect.X + rect.Width - width : rect.X + ((rect.Width - width) / 2);
        var track = new Rectangle(x, rect.Y + ((rect.Height - height) / 2), width, height);
        var colour = toggle.IsOn ? Theme.Primary : Theme.InkSoft.Mix(Theme.Quiet, 0.45f);
        if (toggle.Interactable && _runtime.Hovered == element)
        {
            // Held down, the switch darkens at once, so the press is seen before the release flips it.
            colour = _runtime.Pressed == element ? colour.Mix(Colour.Black, PressDarken) : colour.Mix(Colour.White, Theme.HoverLighten);
        }

        shapes.Fill(track, height / 2, Tint(colour, opacity));
        var knobRadius = (height / 2) - (3 * unit);
        var knob = new Vector2(toggle.IsOn ? track.X + width - (height / 2) : track.X + (height / 2), track.Y + (height / 2));
        DrawKnob(knob, knobRadius, unit, Colour.White, opacity);
        if (_focused == element)
        {
            FocusOn(element, track, height / 2, unit);
        }
    }

    /// <summary>A track across the slider's box, filled up to the knob; the knob's centre runs from edge to edge.</summary>
    private void DrawSlider(Element element, Slider slider, Rectangle rect, float unit, float opacity)
    {
        var thickness = MathF.Min(rect.Height, 10 * unit);
        var track = new Rectangle(rect.X, rect.Y + ((rect.Height - thickness) / 2), rect.Width, thickness);
        shapes.Fill(track, thickness / 2, Tint(Theme.BackgroundDeep.Mix(Theme.InkSoft, 0.15f), opacity));
        var knobX = rect.X + (rect.Width * slider.Fraction);
        shapes.Fill(track with { Width = knobX - rect.X }, thickness / 2, Tint(Theme.Primary, opacity));
        if (!slider.Interactable)
        {
            return;
        }

        var held = _runtime.Pressed == element;
        var radius = MathF.Min(rect.Height / 2, 16 * unit) * (held ? 1.15f : 1);
        var knob = new Vector2(knobX, rect.Y + (rect.Height / 2));
        DrawKnob(knob, radius, unit, Theme.Primary, opacity);
        var inner = _runtime.Hovered == element || held ? 0.35f : 0.55f;
        shapes.Fill(Square(knob, radius * inner), radius * inner, Tint(Colour.White, opacity));
        if (_focused == element)
        {
            FocusOn(element, Square(knob, radius), radius, unit);
        }
    }

    /// <summary>
    /// A white box, outlined in the focus colour while it takes typing, with its text (or muted
    /// placeholder) scrolled just far enough that the caret stays inside, and the caret while its
    /// blink shows it.
    /// </summary>
    private void DrawTextField(Element element, TextField field, Rectangle rect, float unit, float opacity)
    {
        var radius = Radius(rect, unit);
        var typing = field.HasFocus;
        shapes.Fill(rect, radius, Tint(field.Interactable ? Theme.Square : Theme.Quiet, opacity));
        var border = typing ? Theme.Focus : Theme.Edge.Mix(Theme.Panel, 0.45f);
        shapes.Outline(rect, radius, (typing ? 3 : 2) * unit, Tint(border, opacity));

        var padding = TextField.Padding * unit;
        var inner = new Rectangle(rect.X + padding, rect.Y, MathF.Max(0, rect.Width - (2 * padding)), rect.Height);
        var caretX = field.Value.Length == 0 ? 0 : texts.WidthOf(field.Shows, field.Caret, unit);
        var scroll = _runtime.ScrollOf(element) * unit;
        PushClip(inner with { X = inner.X - (2 * unit), Width = inner.Width + (4 * unit) });
        var ink = field.Interactable ? opacity : opacity * 0.6f;
        DrawText(field.Shows, inner with { X = inner.X - scroll, Width = inner.Width + scroll }, unit, ink);
        if (field.CaretShown)
        {
            var height = field.Shows.Size * 1.15f * unit;
            var caret = new Rectangle(MathF.Round(inner.X + caretX - scroll), rect.Y + ((rect.Height - height) / 2), MathF.Max(2, 2.5f * unit), height);
            shapes.Rect(caret, Tint(Theme.Ink, opacity));
        }

        PopClip();
    }

    /// <summary>Texts go with raylib's default shader, which costs far less per pixel than the shapes' one.</summary>
    private void DrawText(Text text, Rectangle rect, float unit, float opacity)
    {
        shapes.Plain();
        texts.Draw(text, rect, unit, opacity);
    }

    private void DrawKnob(Vector2 centre, float radius, float unit, Colour colour, float opacity)
    {
        var knob = Square(centre, radius);
        shapes.Shadow(knob with { Y = knob.Y + (2 * unit) }, radius, 4 * unit, Tint(Theme.Shadow, opacity * 2));
        shapes.Fill(knob, radius, Tint(colour, opacity));
    }

    private static Rectangle Square(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);

    /// <summary>Remembers where the focus ring goes; it is drawn last, over everything, so no neighbour hides it.</summary>
    private void FocusOn(Element element, Rectangle rect, float radius, float unit)
    {
        _focused = element;
        _focusRect = rect;
        _focusRadius = radius;
        _focusUnit = unit;
    }

    private void DrawFocusRing()
    {
        var gap = FocusGap * _focusUnit;
        var width = Theme.FocusRingWidth * _focusUnit;
        var ring = new Rectangle(_focusRect.X - gap - width, _focusRect.Y - gap - width, _focusRect.Width + (2 * (gap + width)), _focusRect.Height + (2 * (gap + width)));
        shapes.Outline(ring, _focusRadius + gap + width, width, Tint(Theme.Focus, 1));
    }

    /// <summary>Corner radius in pixels: the theme's radius, but never more than its share of a small box.</summary>
    private static float Radius(Rectangle rect, float unit) =>
        MathF.Min(Theme.CornerRadius * unit, Theme.Roundness * MathF.Min(rect.Width, rect.Height));

    /// <param name="hidden">What the shape drawn next covers outright: left undrawn here.</param>
    private void DrawShape(Shape shape, Rectangle rect, float radius, Color colour, Rectangle hidden = default)
    {
        if (shape == Shape.Cross)
        {
            DrawCross(Bounds(shape, rect), colour);
            return;
        }

        shapes.Fill(Bounds(shape, rect), Corner(shape, rect, radius), colour, hidden);
    }

    /// <summary>
    /// What a shape drawn in this colour covers outright, so that what lies under it (its shadow,
    /// a button's lip) needn't be drawn there: on a software renderer each pixel costs. Nothing
    /// when the shape lets what is under it show.
    /// </summary>
    private static Rectangle Covered(Shape shape, Rectangle rect, float radius, Color colour) =>
        colour.A == 255 && shape != Shape.Cross ? Shapes.Inside(Bounds(shape, rect), Corner(shape, rect, radius)) : default;

    /// <summary>Two rounded bars, turned 45 degrees each way from the horizontal, crossing at the square's centre.</summary>
    private void DrawCross(Rectangle square, Color colour)
    {
        var thickness = square.Width * 0.24f;
        var length = square.Width * 1.25f;
        var centre = square.Center;
        var bar = new Rectangle(centre.X - (length / 2), centre.Y - (thickness / 2), length, thickness);
        foreach (var angle in (ReadOnlySpan<float>)[45, -45])
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(angle, 0, 0, 1);
            Rlgl.Translatef(-centre.X, -centre.Y, 0);
            shapes.Fill(bar, thickness / 2, colour);
            Rlgl.PopMatrix();
        }
    }

    /// <summary>A shadow for a shape floating <paramref name="elevation"/> units up: dropped by it, blurred over three times it.</summary>
    private void DrawShadow(Shape shape, Rectangle rect, float radius, float unit, float elevation, float opacity, Rectangle hidden)
    {
        var bounds = Bounds(shape, rect);
        var dropped = bounds with { Y = bounds.Y + (elevation * unit) };
        shapes.Shadow(dropped, Corner(shape, rect, radius), elevation * 3 * unit, Tint(Theme.Shadow, opacity), hidden);
    }

    /// <summary>A circle or a cross fills the largest square centred in its box.</summary>
    private static Rectangle Bounds(Shape shape, Rectangle rect)
    {
        if (shape is not (Shape.Circle or Shape.Cross))
        {
            return rect;
        }

        var side = MathF.Min(rect.Width, rect.Height);
        return new Rectangle(rect.X + ((rect.Width - side) / 2), rect.Y + ((rect.Height - side) / 2), side, side);
    }

    private static float Corner(Shape shape, Rectangle rect, float radius) => shape switch
    {
        Shape.Square => 0,
        Shape.Circle => MathF.Min(rect.Width, rect.Height) / 2,
        _ => radius,
    };

    private void PushClip(Rectangle rect)
    {
        if (_clipDepth > 0)
        {
            var outer = _clips[Math.Min(_clipDepth, MaxClipDepth) - 1];
            var left = MathF.Max(rect.X, outer.X);
            var top = MathF.Max(rect.Y, outer.Y);
            var right = MathF.Min(rect.X + rect.Width, outer.X + outer.Width);
            var bottom = MathF.Min(rect.Y + rect.Height, outer.Y + outer.Height);
            rect = new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
        }

        if (_clipDepth < MaxClipDepth)
        {
            _clips[_clipDepth] = rect;
        }

        _clipDepth++;
        Clip(rect);
    }

    private void PopClip()
    {
        _clipDepth--;
        if (_clipDepth == 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            return;
        }

        Clip(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
    }

    /// <summary>Scissors in framebuffer pixels, counted from the bottom as OpenGL counts them.</summary>
    private void Clip(Rectangle rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var left = (int)MathF.Floor(rect.X);
        var top = (int)MathF.Floor(rect.Y);
        var right = (int)MathF.Ceiling(rect.X + rect.Width);
        var bottom = (int)MathF.Ceiling(rect.Y + rect.Height);
        Rlgl.Scissor(left, _windowHeight - bottom, right - left, bottom - top);
    }
}
