using System.Buffers.Binary;

namespace Pastimes.Tests.Packaging;

/// <summary>The pixel size of an icon's image: a PNG, or a Windows icon bitmap.</summary>
public static class IconImage
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> image) => image.StartsWith(PngSignature);

    public static (int Width, int Height) Size(ReadOnlySpan<byte> image)
    {
        if (IsPng(image))
        {
            // The first chunk is IHDR: its length, its name, then width and height.
            Assert.True(image[12..16].SequenceEqual("IHDR"u8), "a PNG whose first chunk is not IHDR");
            return (BinaryPrimitives.ReadInt32BigEndian(image[16..]), BinaryPrimitives.ReadInt32BigEndian(image[20..]));
        }

        // A BITMAPINFOHEADER, whose height counts the colour rows and the mask's together.
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
        return (BinaryPrimitives.ReadInt32LittleEndian(image[4..]), BinaryPrimitives.ReadInt32LittleEndian(image[8..]) / 2);
    }
}
