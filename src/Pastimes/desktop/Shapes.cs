using System.Numerics;
using System.Text;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// Rounded rectangles, circles, outlines and soft shadows, each one quad coloured by a small
/// distance-field shader: edges come out smooth whether or not the display multisamples, and a
/// shadow is a real blur rather than stacked copies. Each quad carries its own shape in its vertices,
/// so a run of shapes goes to GL in one batch. Plain rectangles, gradients, texts and pictures are
/// drawn with raylib's default shader, which costs a software renderer far less per pixel. The
/// shapes' shader samples no texture, since a software renderer would pay for that on every shape
/// pixel: a plain quad of raylib's drawn under it (raylib's shapes are untextured) comes out in its
/// colour, as under the default one. Should the shader not load, raylib's own shapes stand in,
/// with hard edges and no shadows. While <see cref="Muted"/>, nothing is drawn at all.
/// </summary>
internal sealed unsafe class Shapes : IDisposable
{
    // raylib's batch holds a position, texture coordinates, a normal (scaled to length one) and a
    // colour for each vertex, so a shape travels in those: its texture coordinates in pixels from the
    // quad's centre (at a corner, the quad's half-size), its corner radius as the vertices' depth, and
    // its blur (above zero) or outline width (below) as the normal (1, 0, width), read back as the
    // normal's rise over its run. Turning an element about the view's axis, as the renderer does,
    // keeps all three. raylib's own quads have the normal (0, 0, 1), with no run, and are drawn in
    // their colour.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec2 halfSize;
        flat out vec3 shape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float run = length(vertexNormal.xy);
            float width = run > 0.0 ? vertexNormal.z / run : 0.0;
            float blur = max(width, 0.0);
            halfSize = run > 0.0 ? abs(vertexTexCoord) - (blur * 0.5 + 1.0) : vec2(1.0e6);
            float radius = run > 0.0 ? min(vertexPosition.z, min(halfSize.x, halfSize.y)) : 0.0;
            shape = vec3(radius, max(blur, 1.0), max(-width, 0.0));
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // shape is (corner radius, softness, outline width), worked out once a vertex rather than once a
    // pixel; a raylib quad's box is too big for any pixel to leave. The distance to the rounded box's
    // edge, in pixels, becomes coverage over one pixel, or over the blur width for a shadow.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 halfSize;
        flat in vec3 shape;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragTexCoord) - halfSize + shape.x;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.x;
            float coverage = 1.0 - smoothstep(-0.5 * shape.y, 0.5 * shape.y, d);
            if (shape.z > 0.0)
            {
                coverage -= 1.0 - smoothstep(-0.5, 0.5, d + shape.z);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(coverage, 0.0, 1.0));
        }
        """;

    private readonly Shader _shader;
    private readonly bool _ready;

    /// <summary>Whether the shapes' shader is on now, rather than raylib's default one.</summary>
    private bool _shading;

    public Shapes()
    {
        var vertex = Encoding.UTF8.GetBytes(VertexShader + "\0");
        var fragment = Encoding.UTF8.GetBytes(FragmentShader + "\0");
        fixed (byte* vertexSource = vertex)
        fixed (byte* fragmentSource = fragment)
        {
            _shader = Raylib.LoadShaderFromMemory((sbyte*)vertexSource, (sbyte*)fragmentSource);
        }

        _ready = _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>While set, every drawing call draws nothing: the renderer walks what another pass draws.</summary>
    public bool Muted { get; set; }

    /// <summary>Hands what was drawn to GL, and goes back to raylib's default shader.</summary>
    public void End() => Plain();

    /// <summary>
    /// Goes over to raylib's default shader for what follows. Switching hands the batch so far to
    /// GL; the shapes' own switch back as they come.
    /// </summary>
    public void Plain()
    {
        if (_shading)
        {
            Raylib.EndShaderMode();
            _shading = false;
        }
    }

    public void Clear(Color colour)
    {
        if (!Muted)
        {
            Raylib.ClearBackground(colour);
        }
    }

    /// <summary>A plain rectangle, square-cornered.</summary>
    public void Rect(Rectangle rect, Color colour)
    {
        if (!Muted && colour.A > 0)
        {
            Plain();
            Raylib.DrawRectangleRec(rect, colour);
        }
    }

    /// <summary>A rectangle on whole pixels, one colour at its top fading to another at its bottom.</summary>
    public void Gradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        if (!Muted)
        {
            Plain();
            Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        }
    }

    /// <summary>The colour in raylib's terms, faded by the opacity.</summary>
    public static Color Tint(Colour colour, float opacity) =>
        new(colour.R, colour.G, colour.B, (byte)MathF.Round(colour.A * Math.Clamp(opacity, 0, 1)));

    /// <param name="hidden">What an opaque shape drawn next covers outright, in the same pixels: left undrawn.</param>
    public void Fill(Rectangle rect, float radius, Color colour, Rectangle hidden = default)
    {
        if (Muted || colour.A == 0)
        {
            return;
        }

        if (_ready)
        {
            Draw(rect, radius, blur: 0, outline: 0, colour, hidden);
        }
        else
        {
            var shorter = MathF.Min(rect.Width, rect.Height);
            Raylib.DrawRectangleRounded(rect, shorter > 0 ? Math.Clamp(2 * radius / shorter, 0, 1) : 0, 0, colour);
        }
    }

    /// <summary>A line of the given width just inside the shape's edge.</summary>
    public void Outline(Rectangle rect, float radius, float width, Color colour)
    {
        if (Muted || colour.A == 0)
        {
            return;
        }

        if (_ready)
        {
            Draw(rect, radius, blur: 0, outline: width, colour, hidden: default);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(rect, width, colour);
        }
    }

    /// <summary>The shape blurred over <paramref name="blur"/> pixels, centred on its edge.</summary>
    /// <param name="hidden">What an opaque shape drawn next covers outright, in the same pixels: left undrawn.</param>
    public void Shadow(Rectangle rect, float radius, float blur, Color colour, Rectangle hidden = default)
    {
        if (!Muted && colour.A > 0 && _ready)
        {
            Draw(rect, radius, blur, outline: 0, colour, hidden);
        }
    }

    /// <summary>
    /// The part of a rounded shape that is wholly inside it, every pixel there covered outright
    /// (no softened edge): the box less its corner radius and a pixel more on each side.
    /// </summary>
    public static Rectangle Inside(Rectangle rect, float radius)
    {
        var inset = MathF.Max(radius, 0) + 1;
        return new Rectangle(rect.X + inset, rect.Y + inset, rect.Width - (2 * inset), rect.Height - (2 * inset));
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.UnloadShader(_shader);
        }
    }

    private void Draw(Rectangle rect, float radius, float blur, float outline, Color colour, Rectangle hidden)
    {
        // A box turned inside out covers nothing.
        if (rect.Width < 0 || rect.Height < 0)
        {
            return;
        }

        if (!_shading)
        {
            Raylib.BeginShaderMode(_shader);
            _shading = true;
        }

        // The quad leaves room round the shape for its soft edge. The shader samples no texture
        // for a shape, so the quad joins whatever texture the batch has bound. A negative radius
        // would read as one of raylib's own quads.
        radius = MathF.Max(radius, 0);
        var room = (blur / 2) + 1;
        var half = new Vector2((rect.Width / 2) + room, (rect.Height / 2) + room);
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(1, 0, blur > 0 ? blur : -outline);

        // What is hidden needs no pixels: the quad becomes a frame of four round the hole, each
        // with two of the quad's own corners last, where the shader reads the shape's size from.
        var hole = new Vector4(
            MathF.Max(hidden.X - centre.X, -half.X),
            MathF.Max(hidden.Y - centre.Y, -half.Y),
            MathF.Min(hidden.X + hidden.Width - centre.X, half.X),
            MathF.Min(hidden.Y + hidden.Height - centre.Y, half.Y));
        if (hole.X < hole.Z && hole.Y < hole.W)
        {
            Vector2 outerTopLeft = -half, outerTopRight = new(half.X, -half.Y), outerBottomRight = half, outerBottomLeft = new(-half.X, half.Y);
            Vector2 innerTopLeft = new(hole.X, hole.Y), innerTopRight = new(hole.Z, hole.Y), innerBottomRight = new(hole.Z, hole.W), innerBottomLeft = new(hole.X, hole.W);
            Side(centre, radius, innerTopLeft, innerTopRight, outerTopRight, outerTopLeft);
            Side(centre, radius, innerTopRight, innerBottomRight, outerBottomRight, outerTopRight);
            Side(centre, radius, innerBottomRight, innerBottomLeft, outerBottomLeft, outerBottomRight);
            Side(centre, radius, innerBottomLeft, innerTopLeft, outerTopLeft, outerBottomLeft);
        }
        else
        {
            Side(centre, radius, -half, new(-half.X, half.Y), half, new(half.X, -half.Y));
        }

        Rlgl.Normal3f(0, 0, 1);
        Rlgl.End();
    }

    /// <summary>One quad of a shape, its corners given as offsets from the shape's centre, in the order raylib winds a quad.</summary>
    private static void Side(Vector2 centre, float radius, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Corner(centre, radius, a);
        Corner(centre, radius, b);
        Corner(centre, radius, c);
        Corner(centre, radius, d);
    }

    private static void Corner(Vector2 centre, float radius, Vector2 offset)
    {
        Rlgl.TexCoord2f(offset.X, offset.Y);
        Rlgl.Vertex3f(centre.X + offset.X, centre.Y + offset.Y, radius);
    }
}
