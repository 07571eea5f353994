using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// The embedded code signature of a thin 64-bit Mach-O, read the way macOS checks it: the load
/// commands say where the signature is; its SuperBlob holds the code directory, which hashes every
/// 4 KiB page of the file before the signature and, in its special slots, the files it seals.
/// </summary>
public sealed class CodeSignature
{
    public const int InfoPlistSlot = 1;
    public const int RequirementsSlot = 2;
    public const int ResourcesSlot = 3;
    public const uint AdHoc = 0x2;
    public const uint LinkerSigned = 0x20000;
    public const ulong MainBinary = 0x1;
    public const uint Executable = 2;
    public const uint Arm64 = 0x0100000C;
    public const uint X86_64 = 0x01000007;

    private const uint MachO64 = 0xFEEDFACF;
    private const uint Universal = 0xCAFEBABE;
    private const uint Segment64 = 0x19;
    private const uint CodeSignatureCommand = 0x1D;
    private const uint BuildVersion = 0x32;
    private const uint SuperBlob = 0xFADE0CC0;
    private const uint CodeDirectoryMagic = 0xFADE0C02;
    private const byte Sha256 = 2;

    private readonly byte[] _file;
    private readonly byte[] _directory;
    private readonly Dictionary<uint, byte[]> _blobs;

    private CodeSignature(byte[] file, byte[] directory, Dictionary<uint, byte[]> blobs)
    {
        _file = file;
        _directory = directory;
        _blobs = blobs;
    }

    public static bool IsMachO(ReadOnlySpan<byte> file) => file.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(file) == MachO64;

    public static bool IsUniversal(ReadOnlySpan<byte> file) => file.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(file) == Universal;

    /// <summary>
    /// The thin Mach-Os in a file, each with its CPU type: a universal file's slices (its header
    /// big-endian: magic, count, then CPU type, subtype, offset, size and alignment of each), or the file itself.
    /// </summary>
    public static List<(uint CpuType, byte[] Slice)> Slices(byte[] file)
    {
        if (!IsUniversal(file))
        {
            return [(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)), file)];
        }

        var slices = new List<(uint, byte[])>();
        for (var i = 0; i < BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)); i++)
        {
            var entry = file.AsSpan(8 + 20 * i);
            var offset = BinaryPrimitives.ReadInt32BigEndian(entry[8..]);
            Assert.Equal(0, offset % (1 << BinaryPrimitives.ReadInt32BigEndian(entry[16..])));
            slices.Add((BinaryPrimitives.ReadUInt32BigEndian(entry), file[offset..(offset + BinaryPrimitives.ReadInt32BigEndian(entry[12..]))]));
        }

        return slices;
    }

    public uint FileType { get; private init; }

    /// <summary>The oldest macOS the binary says it runs on.</summary>
    public Version MinimumSystem { get; private init; } = new();

    /// <summary>Where the signature is in the file, from LC_CODE_SIGNATURE.</summary>
    public int Offset { get; private init; }

    public int Size { get; private init; }

    /// <summary>Whether __LINKEDIT (the last segment) holds the whole signature and its memory size covers its file size.</summary>
    public bool InsideLinkEdit { get; private init; }

    public string Identifier => Encoding.UTF8.GetString(_directory.AsSpan(U32(_directory, 20)..)).Split('\0')[0];

    public uint Flags => (uint)U32(_directory, 12);

    public uint Version => (uint)U32(_directory, 8);

    public ulong ExecutableSegmentFlags => BinaryPrimitives.ReadUInt64BigEndian(_directory.AsSpan(80));

    public byte HashType => _directory[37];

    /// <summary>The file bytes the pages cover: everything before the signature, if the directory says so.</summary>
    public int CodeLimit => U32(_directory, 32);

    /// <summary>The code's identity for the system: its code directory's SHA-256, cut to 20 bytes.</summary>
    public byte[] CdHash => SHA256.HashData(_directory)[..20];

    public static CodeSignature Read(byte[] file)
    {
        Assert.True(IsMachO(file), "not a thin 64-bit Mach-O");
        var fileType = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12));
        var commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        (ulong VmEnd, ulong VmSize, ulong FileOffset, ulong FileSize) linkEdit = default;
        ulong lastSegmentEnd = 0;
        int offset = 0, size = 0;
        var minimum = new Version();
        for (int i = 0, at = 32; i < commands; i++, at += BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4)))
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            if (command == Segment64)
            {
                var name = Encoding.ASCII.GetString(file, at + 8, 16).TrimEnd('\0');
                var vmAddress = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 24));
                var vmSize = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 32));
                lastSegmentEnd = Math.Max(lastSegmentEnd, vmAddress + vmSize);
                if (name == "__LINKEDIT")
                {
                    linkEdit = (vmAddress + vmSize, vmSize, BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 40)), BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 48)));
                }
            }
            else if (command == CodeSignatureCommand)
            {
                offset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 8));
                size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 12));
            }
            else if (command == BuildVersion)
            {
                var packed = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12));
                minimum = new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
            }
        }

        Assert.True(size > 0, "no LC_CODE_SIGNATURE");
        Assert.Equal(SuperBlob, (uint)U32(file, offset));
        var blobs = new Dictionary<uint, byte[]>();
        for (var i = 0; i < U32(file, offset + 8); i++)
        {
            var slot = (uint)U32(file, offset + 12 + 8 * i);
            var start = offset + U32(file, offset + 16 + 8 * i);
            blobs[slot] = file[start..(start + U32(file, start + 4))];
        }

        var directory = blobs[0];
        Assert.Equal(CodeDirectoryMagic, (uint)U32(directory, 0));
        var inside = (ulong)offset >= linkEdit.FileOffset
            && (ulong)(offset + size) <= linkEdit.FileOffset + linkEdit.FileSize
            && linkEdit.FileSize <= linkEdit.VmSize
            && linkEdit.VmEnd == lastSegmentEnd;
        return new CodeSignature(file, directory, blobs)
        {
            FileType = fileType,
            MinimumSystem = minimum,
            Offset = offset,
            Size = size,
            InsideLinkEdit = inside,
        };
    }

    /// <summary>A blob of the SuperBlob by its slot (2: the requirements).</summary>
    public byte[]? Blob(uint slot) => _blobs.GetValueOrDefault(slot);

    /// <summary>The hash a special slot holds; null when the directory has no such slot.</summary>
    public byte[]? SpecialSlot(int slot)
    {
        var hashSize = _directory[36];
        if (slot > U32(_directory, 24))
        {
            return null;
        }

        var at = U32(_directory, 16) - (slot * hashSize);
        return _directory[at..(at + hashSize)];
    }

    /// <summary>Whether the directory hashes, with SHA-256, exactly the pages up to its code limit, all in the file.</summary>
    public bool CoversCode
    {
        get
        {
            var pageSize = 1 << _directory[39];
            return HashType == Sha256 && CodeLimit <= _file.Length && U32(_directory, 28) == (CodeLimit + pageSize - 1) / pageSize;
        }
    }

    /// <summary>The first page whose hash is not the directory's, or -1.</summary>
    public int FirstBadPage()
    {
        Assert.True(CoversCode, "the code directory does not cover the code");
        var pageSize = 1 << _directory[39];
        var hashes = U32(_directory, 16);
        for (var page = 0; page * pageSize < CodeLimit; page++)
        {
            var start = page * pageSize;
            var hash = SHA256.HashData(_file.AsSpan(start, Math.Min(pageSize, CodeLimit - start)));
            if (!hash.AsSpan().SequenceEqual(_directory.AsSpan(hashes + (page * 32), 32)))
            {
                return page;
            }
        }

        return -1;
    }

    private static int U32(byte[] bytes, int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
}
