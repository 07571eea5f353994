using Pastimes.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Pastimes.Desktop;

/// <summary>
/// The app's icon at the sizes window managers and task bars pick from, loaded off the window's
/// thread and set before the window first shows, so nothing ever sees it without one.
/// </summary>
internal sealed unsafe class WindowIcon : IDisposable
{
    private static readonly int[] Sizes = [256, 128, 64, 48, 32, 16];

    private readonly Image[] _images;

    private WindowIcon(Image[] images) => _images = images;

    /// <summary>The icon from the assets folder; null, with a log line, when it isn't there.</summary>
    public static WindowIcon? Load(IDebugLog log)
    {
        var path = Path.Combine(AppFolders.Assets, "icon", "pastimes.png");
        // The image parser trusts its input: only the file as built reaches it.
        if (AssetCheck.App.Read(path, out var problem) is not { } bytes)
        {
            log.Write("Window icon " + problem + ", left out: " + path);
            return null;
        }

        // Decoded from the bytes just checked: the file is read once, and what is parsed is what was checked.
        var source = Raylib.LoadImageFromMemory(".png", bytes);
        if (source.Width <= 0 || source.Height <= 0)
        {
            log.Write("Window icon not readable: " + path);
            Raylib.UnloadImage(source);
            return null;
        }

        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        var images = new Image[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            // Each size from the one above it: a step down costs a fraction of one from the largest.
            images[i] = Raylib.ImageCopy(i == 0 ? source : images[i - 1]);
            if (source.Width != Sizes[i] || source.Height != Sizes[i])
            {
                Raylib.ImageResize(ref images[i], Sizes[i], Sizes[i]);
            }
        }

        Raylib.UnloadImage(source);
        return new WindowIcon(images);
    }

    /// <summary>Sets the icon on the open window; macOS has no window icons, only an app's.</summary>
    public void Apply()
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        fixed (Image* images = _images)
        {
            Raylib.SetWindowIcons(images, _images.Length);
        }
    }

    public void Dispose()
    {
        foreach (var image in _images)
        {
            Raylib.UnloadImage(image);
        }
    }
}
