using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// The Win32 resources of a PE file, by type and numeric id, each in its first language: the tree
/// of IMAGE_RESOURCE_DIRECTORY tables (type, then id, then language) under the resource table.
/// </summary>
public static class PeResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;
    public const int Manifest = 24;

    public static Dictionary<(int Type, int Id), byte[]> Read(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var root = pe.GetSectionData(table.RelativeVirtualAddress).GetContent(0, table.Size).ToArray();

        var resources = new Dictionary<(int, int), byte[]>();
        foreach (var (type, ids) in Entries(root, 0))
        {
            foreach (var (id, languages) in Entries(root, ids))
            {
                var (_, leaf) = Entries(root, languages).First();
                // A leaf is IMAGE_RESOURCE_DATA_ENTRY: the data's address in the image (not in the table) and size.
                var address = BinaryPrimitives.ReadInt32LittleEndian(root.AsSpan(leaf));
                var size = BinaryPrimitives.ReadInt32LittleEndian(root.AsSpan(leaf + 4));
                resources[(type, id)] = pe.GetSectionData(address).GetContent(0, size).ToArray();
            }
        }

        return resources;
    }

    /// <summary>A directory's entries named by number, each with where its subtree or leaf starts in the table.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] table, int directory)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(directory + 12));
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(directory + 14));
        // Entries named by a string come first; none of ours are.
        for (var i = named; i < named + numbered; i++)
        {
            var entry = table.AsSpan(directory + 16 + 8 * i);
            var id = BinaryPrimitives.ReadInt32LittleEndian(entry);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]) & 0x7FFFFFFF; // the top bit marks a subdirectory
            yield return (id, offset);
        }
    }
}
