using System.Numerics;
using System.Text;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// Rounded rectangles, circles, outlines and soft shadows, each one quad coloured by a small
/// distance-field shader: edges come out smooth whether or not the display multisamples, and a
/// shadow is a real blur rather than stacked copies. Should the shader not load, raylib's own
/// shapes stand in, with hard edges and no shadows.
/// </summary>
internal sealed unsafe class Shapes : IDisposable
{
    // The quad's texture coordinates run 0 to 1 across it; the distance to the rounded box's edge,
    // in pixels, becomes coverage over one pixel, or over the blur width for a shadow.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 size;
        uniform vec4 shape;
        float edge(vec2 p, vec2 halfSize, float radius)
        {
            vec2 q = abs(p) - halfSize + radius;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            vec2 halfSize = size * 0.5 - shape.w;
            float radius = min(shape.x, min(halfSize.x, halfSize.y));
            float d = edge(p, halfSize, radius);
            float soft = max(shape.y, 1.0);
            float coverage = 1.0 - smoothstep(-0.5 * soft, 0.5 * soft, d);
            if (shape.z > 0.0)
            {
                coverage -= 1.0 - smoothstep(-0.5, 0.5, d + shape.z);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(coverage, 0.0, 1.0));
        }
        """;

    private readonly Shader _shader;
    private readonly int _sizeAt;
    private readonly int _shapeAt;
    private readonly bool _ready;
    private readonly Texture2D _white;

    public Shapes()
    {
        var source = Encoding.UTF8.GetBytes(FragmentShader + "\0");
        fixed (byte* fragment = source)
        {
            _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
        }

        fixed (byte* size = "size\0"u8)
        fixed (byte* shape = "shape\0"u8)
        {
            _sizeAt = Raylib.GetShaderLocation(_shader, (sbyte*)size);
            _shapeAt = Raylib.GetShaderLocation(_shader, (sbyte*)shape);
        }

        _ready = _shader.Id != Rlgl.GetShaderIdDefault() && _sizeAt >= 0 && _shapeAt >= 0;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The colour in raylib's terms, faded by the opacity.</summary>
    public static Color Tint(Colour colour, float opacity) =>
        new(colour.R, colour.G, colour.B, (byte)MathF.Round(colour.A * Math.Clamp(opacity, 0, 1)));

    public void Fill(Rectangle rect, float radius, Color colour)
    {
        if (_ready)
        {
            Draw(rect, radius, blur: 0, outline: 0, colour);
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
        if (_ready)
        {
            Draw(rect, radius, blur: 0, outline: width, colour);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(rect, width, colour);
        }
    }

    /// <summary>The shape blurred over <paramref name="blur"/> pixels, centred on its edge.</summary>
    public void Shadow(Rectangle rect, float radius, float blur, Color colour)
    {
        if (_ready)
        {
            Draw(rect, radius, blur, outline: 0, colour);
        }
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.UnloadShader(_shader);
        }
    }

    private void Draw(Rectangle rect, float radius, float blur, float outline, Color colour)
    {
        // The quad leaves room round the shape for its soft edge.
        var room = (blur / 2) + 1;
        var quad = new Rectangle(rect.X - room, rect.Y - room, rect.Width + (2 * room), rect.Height + (2 * room));
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _sizeAt, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _shapeAt, new Vector4(radius, blur, outline, room), ShaderUniformDataType.Vec4);
        Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), quad, Vector2.Zero, 0, colour);
        Raylib.EndShaderMode();
    }
}
