using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pastimes.Desktop;
using Pastimes.Platform;
using Raylib_cs;
using Image = Pastimes.Platform.Image;

namespace Pastimes.Bench;

/// <summary>
/// The frame benchmark's yardstick: the same picture as ours, drawn the way a plain raylib program
/// would draw it. The rounded rectangles and the texts are read from the element tree once, into
/// flat arrays; each frame checks the pointer against the buttons for a hover colour, then draws
/// every rectangle and then every text with raylib's own calls. No element tree, no runtime.
/// Shadows are plain translucent rectangles, where ours blurs them.
/// </summary>
internal sealed unsafe class PlainFrame : IDisposable
{
    private readonly Color _clear;
    private readonly Backdrop _backdrop;
    private readonly PlainShape[] _shapes;
    private readonly Rectangle[] _buttons;
    private readonly PlainText[] _texts;
    private readonly Font[] _fonts;
    private readonly nint[] _strings;

    private PlainFrame(Color clear, Backdrop backdrop, PlainShape[] shapes, Rectangle[] buttons, PlainText[] texts, Font[] fonts, nint[] strings)
    {
        _clear = clear;
        _backdrop = backdrop;
        _shapes = shapes;
        _buttons = buttons;
        _texts = texts;
        _fonts = fonts;
        _strings = strings;
    }

    /// <summary>Takes the picture the runtime's screen shows now, in a window the letterbox fills.</summary>
    public static PlainFrame Of(Runtime runtime, Letterbox box) => new Reader(box).Read(runtime.Screen);

    /// <summary>One frame; returns the ticks from its start to just before the buffer swap, and to just after it.</summary>
    public FrameTicks Frame() => Frame(null);

    /// <summary>One frame with a coin over the picture, where it has fallen to.</summary>
    public FrameTicks Frame(Coin? coin)
    {
        var start = Stopwatch.GetTimestamp();
        var mouse = Raylib.GetMousePosition();
        var hovered = -1;
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, _buttons[i]))
            {
                hovered = i;
            }
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        Raylib.DrawRectangleGradientV(_backdrop.X, _backdrop.Y, _backdrop.Width, _backdrop.Height, _backdrop.Top, _backdrop.Bottom);
        foreach (ref readonly var shape in _shapes.AsSpan())
        {
            var colour = hovered >= 0 && shape.Button == hovered ? shape.Hover : shape.Colour;
            Raylib.DrawRectangleRounded(shape.Rect, shape.Roundness, 0, colour);
        }

        if (coin is { } moving)
        {
            Raylib.DrawCircleV(moving.Centre, moving.Radius, moving.Colour);
        }

        foreach (ref readonly var text in _texts.AsSpan())
        {
            Raylib.DrawTextEx(text.Font, (sbyte*)text.Utf8, text.At, text.Size, 0, text.Colour);
        }

        Rlgl.DrawRenderBatchActive();
        var ticks = Stopwatch.GetTimestamp() - start;
        Raylib.EndDrawing();
        return new FrameTicks(ticks, Stopwatch.GetTimestamp() - start);
    }

    public void Dispose()
    {
        foreach (var utf8 in _strings)
        {
            Marshal.FreeCoTaskMem(utf8);
        }

        foreach (var font in _fonts)
        {
            Raylib.UnloadFont(font);
        }
    }

    private static Color ToColor(Colour colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <summary>A coin in window pixels.</summary>
    public readonly record struct Coin(Vector2 Centre, float Radius, Color Colour);

    private readonly record struct Backdrop(int X, int Y, int Width, int Height, Color Top, Color Bottom);

    /// <summary>A rounded rectangle; a button's face has the button's index and a lighter colour for hovering.</summary>
    private readonly record struct PlainShape(Rectangle Rect, float Roundness, Color Colour, Color Hover, int Button);

    private readonly record struct PlainText(Font Font, nint Utf8, Vector2 At, float Size, Color Colour);

    /// <summary>Walks the tree once, the way the picture stacks: each element over its parent.</summary>
    private sealed class Reader(Letterbox box)
    {
        private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];

        private readonly List<PlainShape> _shapes = [];
        private readonly List<Rectangle> _buttons = [];
        private readonly List<PlainText> _texts = [];
        private readonly Dictionary<(FontFace, int), Font> _fonts = [];
        private readonly List<nint> _strings = [];
        private Backdrop _backdrop;

        public PlainFrame Read(Element screen)
        {
            Collect(screen, Vector2.Zero, 1);
            return new PlainFrame(ToColor(Theme.Background), _backdrop, [.. _shapes], [.. _buttons], [.. _texts], [.. _fonts.Values], [.. _strings]);
        }

        private void Collect(Element element, Vector2 parentCentre, float parentScale)
        {
            if (!element.Shown)
            {
                return;
            }

            var centre = parentCentre + (element.Position * parentScale);
            var scale = parentScale * element.Scale;
            var unit = scale * box.Scale;
            var pixels = box.ToPixels(centre);
            var size = element.Size * scale * box.Scale;
            var rect = new Rectangle(pixels.X - (size.X / 2), pixels.Y - (size.Y / 2), size.X, size.Y);
            if (element.Button is { } button)
            {
                AddButton(button, rect, unit);
            }
            else if (element.Image is { Shape: Shape.Square } backdrop && element.Parent is null)
            {
                var top = ToColor(backdrop.Colour.Mix(Colour.White, 0.45f));
                _backdrop = new Backdrop((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), top, ToColor(backdrop.Colour));
            }
            else if (element.Image is { } image)
            {
                AddPanel(image, rect, unit);
            }

            if (element.Text is { Value.Length: > 0 } text)
            {
                AddText(text, rect, unit);
            }

            foreach (var child in element.Children)
            {
                Collect(child, centre, scale);
            }
        }

        /// <summary>A shadow, the darker lip below, and the face.</summary>
        private void AddButton(Button button, Rectangle rect, float unit)
        {
            var face = button.Look switch
            {
                ButtonLook.Secondary => Theme.Secondary,
                ButtonLook.Quiet => Theme.Quiet,
                ButtonLook.Square => Theme.Square,
                _ => Theme.Primary,
            };
            var lip = button.Look is ButtonLook.Square or ButtonLook.Quiet ? face.Mix(Theme.Edge, 0.35f) : face.Mix(Colour.Black, 0.25f);
            var depth = Theme.ButtonDepth * unit;
            var roundness = Roundness(rect, unit);
            _shapes.Add(new PlainShape(rect with { Y = rect.Y + (Theme.ButtonElevation * unit), Height = rect.Height + depth }, roundness, ToColor(Theme.Shadow), default, -1));
            _shapes.Add(new PlainShape(rect with { Y = rect.Y + depth }, roundness, ToColor(lip), default, -1));
            _shapes.Add(new PlainShape(rect, roundness, ToColor(face), ToColor(face.Mix(Colour.White, Theme.HoverLighten)), _buttons.Count));
            _buttons.Add(rect);
        }

        private void AddPanel(Image image, Rectangle rect, float unit)
        {
            var roundness = image.Shape switch
            {
                Shape.Square => 0,
                Shape.Circle => 1,
                _ => Roundness(rect, unit),
            };
            // What is wholly transparent, as an empty hole's coin, a plain program leaves out.
            if (image.Colour.A == 0)
            {
                return;
            }

            if (image.Colour.A == 255 && image.Shape != Shape.Square)
            {
                _shapes.Add(new PlainShape(rect with { Y = rect.Y + (Theme.PanelElevation * unit) }, roundness, ToColor(Theme.Shadow), default, -1));
            }

            _shapes.Add(new PlainShape(rect, roundness, ToColor(image.Colour), default, -1));
        }

        /// <summary>raylib's roundness for the theme's corner radius: the radius over half the shorter side.</summary>
        private static float Roundness(Rectangle rect, float unit)
        {
            var shorter = MathF.Min(rect.Width, rect.Height);
            var radius = MathF.Min(Theme.CornerRadius * unit, Theme.Roundness * shorter);
            return Math.Clamp(2 * radius / shorter, 0, 1);
        }

        /// <summary>At its size, shrunk if it must be to fit its box, and aligned in it; display text with its drop shadow.</summary>
        private void AddText(Text text, Rectangle rect, float unit)
        {
            var utf8 = Marshal.StringToCoTaskMemUTF8(text.Value);
            _strings.Add(utf8);
            var wanted = (int)MathF.Round(text.Size * unit);
            var smallest = text.MinSize > 0 ? Math.Min((int)MathF.Round(text.MinSize * unit), wanted) : wanted;
            var measuring = FontAt(text.Font, wanted);
            var room = new Vector2(MathF.Ceiling(rect.Width), MathF.Ceiling(rect.Height));
            var pixels = BestFit.Size(wanted, Math.Max(smallest, 1), room, px => Raylib.MeasureTextEx(measuring, (sbyte*)utf8, px, 0));
            var font = FontAt(text.Font, pixels);
            var measured = Raylib.MeasureTextEx(font, (sbyte*)utf8, pixels, 0);
            var column = (int)text.Align % 3;
            var row = (int)text.Align / 3;
            var x = rect.X + ((rect.Width - measured.X) * column / 2);
            var y = rect.Y + ((rect.Height - measured.Y) * row / 2);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (text.Font == FontFace.Display)
            {
                var drop = new Vector2(0, MathF.Round(Theme.DisplayTextDrop * unit));
                _texts.Add(new PlainText(font, utf8, at + drop, pixels, ToColor(Theme.Shadow)));
            }

            _texts.Add(new PlainText(font, utf8, at, pixels, ToColor(text.Colour)));
        }

        private Font FontAt(FontFace face, int pixels)
        {
            if (!_fonts.TryGetValue((face, pixels), out var font))
            {
                var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Fonts.FileOf(face));
                font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts.Add((face, pixels), font);
            }

            return font;
        }
    }
}
