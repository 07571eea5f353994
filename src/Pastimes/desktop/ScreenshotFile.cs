using System.Buffers.Binary;

namespace Pastimes.Desktop;

/// <summary>
/// A screenshot written so that it is only ever reported saved when the whole picture is on disk:
/// the exporter writes a file of its own name, the file is read back as a PNG from its signature
/// to its closing chunk (a full disk leaves one cut short or empty, and raylib's export still says
/// it worked), and only then does it take its real name.
/// </summary>
public static class ScreenshotFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="name"/> in <paramref name="folder"/> through <paramref name="export"/> (which writes a PNG to the path it is given); null when saved, else why not.</summary>
    public static string? Save(string folder, string name, Func<string, bool> export)
    {
        var path = Path.Combine(folder, name);

        // Hidden, its own, and still ending in .png: the exporter picks the format by the ending.
        var temp = Path.Combine(folder, "." + Path.GetFileNameWithoutExtension(name) + "-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            // A linked folder would put the picture outside the data folder.
            if (FileSystemEntry.KindOf(folder) == EntryKind.SymbolicLink)
            {
                return "the screenshots folder is a symbolic link";
            }

            Directory.CreateDirectory(folder);
            new FileStream(temp, FileMode.CreateNew, FileAccess.Write).Dispose();
            if (!export(temp))
            {
                return "the picture could not be written";
            }

            if (!IsWholePng(temp))
            {
                return "the file was cut short (is the disk full?)";
            }

            File.Move(temp, path, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A hidden leftover in the screenshots folder harms nothing.
            }
        }
    }

    /// <summary>Whether the file is a PNG from its signature through its header to its end chunk, every chunk's checksum right.</summary>
    public static bool IsWholePng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan().StartsWith(Signature))
        {
            return false;
        }

        var at = Signature.Length;
        var first = true;
        while (at + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length > bytes.Length - at - 12)
            {
                return false;
            }

            var typeAndData = bytes.AsSpan(at + 4, 4 + (int)length);
            if (Crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + (int)length)))
            {
                return false;
            }

            var type = typeAndData[..4];
            if (first && (!type.SequenceEqual("IHDR"u8) || length != 13))
            {
                return false;
            }

            first = false;
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
            {
                return at == bytes.Length;
            }
        }

        return false;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
