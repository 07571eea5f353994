using System.Buffers.Binary;
using System.Text;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// A Windows shortcut (.lnk, the Shell Link format): the program it starts and the icon it shows. The
/// file is a fixed header, then by its flags an item-id list, a link-info block (where the local path
/// is) and counted strings in a fixed order.
/// </summary>
public sealed record ShellLink(string Target, string? IconLocation, int IconIndex, string? Description)
{
    private const int HasTargetIdList = 0x1;
    private const int HasLinkInfo = 0x2;
    private const int IsUnicode = 0x80;

    public static ShellLink Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(0x4C, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        var flags = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(20));
        var iconIndex = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(56));
        var at = 0x4C;
        if ((flags & HasTargetIdList) != 0)
        {
            at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        }

        Assert.True((flags & HasLinkInfo) != 0, "the shortcut holds no link info, so no path of its target");
        var info = bytes.AsSpan(at);
        var localBase = BinaryPrimitives.ReadInt32LittleEndian(info[16..]);
        var suffix = BinaryPrimitives.ReadInt32LittleEndian(info[24..]);
        var target = Ansi(info[localBase..]) + Ansi(info[suffix..]);
        at += BinaryPrimitives.ReadInt32LittleEndian(info);

        // Name (the description), relative path, working folder, arguments, icon location, each present by its flag.
        var strings = new string?[5];
        for (var i = 0; i < strings.Length; i++)
        {
            if ((flags & (0x4 << i)) == 0)
            {
                continue;
            }

            var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
            var unicode = (flags & IsUnicode) != 0;
            // Some writers count the closing null too.
            strings[i] = (unicode ? Encoding.Unicode.GetString(bytes, at + 2, count * 2) : Encoding.Latin1.GetString(bytes, at + 2, count)).TrimEnd('\0');
            at += 2 + (unicode ? count * 2 : count);
        }

        return new ShellLink(target, strings[4], iconIndex, strings[0]);
    }

    private static string Ansi(ReadOnlySpan<byte> text) => Encoding.Latin1.GetString(text[..text.IndexOf((byte)0)]);
}
