using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// A window-sized texture to draw into and copy to the window pixel for pixel. Colour only: the
/// renderer draws in order, with no depth to test, so raylib's depth buffer would be memory for
/// nothing.
/// </summary>
internal sealed unsafe partial class Picture : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColourBufferBit = 0x4000;

    private readonly RenderTexture2D _target;

    private Picture(RenderTexture2D target) => _target = target;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>A new picture of this size in pixels; null where GL can't draw into a texture.</summary>
    public static Picture? Make(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return null;
        }

        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture.Id);
            return null;
        }

        return new Picture(new RenderTexture2D { Id = framebuffer, Texture = texture });
    }

    /// <summary>What is drawn from here until <see cref="EndDrawing"/> goes into the picture.</summary>
    public void BeginDrawing() => Raylib.BeginTextureMode(_target);

    public static void EndDrawing() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the picture over the whole window, pixel for pixel: a copy between two framebuffers
    /// of one size and orientation, which a software renderer does as a plain memory copy, where
    /// drawing it as a texture would shade every pixel.
    /// </summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColourBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
    }

    /// <summary>raylib's own, which Raylib-cs binds without its arguments: corners of the source and target boxes, as glBlitFramebuffer takes them.</summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceLeft, int sourceBottom, int sourceRight, int sourceTop, int targetLeft, int targetBottom, int targetRight, int targetTop, int buffers);
}
