/*
 * Gathers mismatches as sentences in one list instead of stopping at the first, so an empty list
 * means the checks passed. Problems goes through the main program's slices, then the files on
 * disk, then the sealed names that matched no file, and hands the same list to CheckCode,
 * CheckSlot and CheckNested to add to. CodeSignature parses the Mach-O side, PropertyList the
 * property lists. Nothing is kept between calls. A bundle that cannot be read at all, such as one
 * without Info.plist, throws instead of yielding a problem.
 */
using System.Security.Cryptography;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// What macOS finds wrong with a bundle's signature, the way <c>codesign --verify</c> looks: the main
/// program's pages and the files its code directory seals (Info.plist, the resource seal), then every
/// other file in Contents against <c>_CodeSignature/CodeResources</c>, nested code by its cdhash.
/// </summary>
public static class BundleSeal
{
    public const string ResourceSeal = "_CodeSignature/CodeResources";

    public static List<string> Problems(string app)
    {
        var contents = Path.Combine(app, "Contents");
        var info = PropertyList.ReadDictionary(Path.Combine(contents, "Info.plist"));
        // Written with a forward slash because it is compared with the normalised names on disk
        // below and quoted in the problems.
        var main = "MacOS/" + (string)info["CFBundleExecutable"];
        var problems = new List<string>();

        // A universal program is signed slice by slice, each sealing the same files.
        foreach (var (_, slice) in CodeSignature.Slices(File.ReadAllBytes(Path.Combine(contents, main))))
        {
            var program = CodeSignature.Read(slice);
            CheckCode(main, program, problems);
            if (program.Identifier != (string)info["CFBundleIdentifier"])
            {
                problems.Add($"{main} is signed as {program.Identifier}, not as the bundle's identifier");
            }

            CheckSlot(main, program, CodeSignature.InfoPlistSlot, File.ReadAllBytes(Path.Combine(contents, "Info.plist")), "Info.plist", problems);
            // The requirements are a blob inside the signature, not a file in the bundle; a
            // signature without that blob counts as a mismatch.
            CheckSlot(main, program, CodeSignature.RequirementsSlot, program.Blob(CodeSignature.RequirementsSlot), "its requirements", problems);
            CheckSlot(main, program, CodeSignature.ResourcesSlot, File.ReadAllBytes(Path.Combine(contents, ResourceSeal)), ResourceSeal, problems);
        }

        var seal = PropertyList.ReadDictionary(Path.Combine(contents, ResourceSeal));
        var files = (Dictionary<string, object>)seal["files"];
        var files2 = (Dictionary<string, object>)seal["files2"];
        // Paths become relative to Contents with forward slashes, the form of the seal's keys. The
        // main program, Info.plist and the seal itself are left out because the slices above vouch
        // for them.
        var onDisk = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != main && f != "Info.plist" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal))
            .ToHashSet(StringComparer.Ordinal);

        foreach (var file in onDisk.Order(StringComparer.Ordinal))
        {
            if (!files2.TryGetValue(file, out var entry))
            {
                problems.Add($"{file} is not in the seal");
                continue;
            }

            var sealedAs = (Dictionary<string, object>)entry;
            var bytes = File.ReadAllBytes(Path.Combine(contents, file));
            // Nested code is sealed by its code directory's hash, so the whole-file hashes below
            // do not apply to it.
            if (sealedAs.ContainsKey("requirement"))
            {
                CheckNested(file, bytes, sealedAs, problems);
                continue;
            }

            // Both digests must match; a missing one comes back as null, which Same refuses.
            if (!Same(sealedAs.GetValueOrDefault("hash2"), SHA256.HashData(bytes)) || !Same(sealedAs.GetValueOrDefault("hash"), SHA1.HashData(bytes)))
            {
                problems.Add($"{file} is not the file sealed");
            }

            if (file.StartsWith("Resources/", StringComparison.Ordinal) && !Same(files.GetValueOrDefault(file), SHA1.HashData(bytes)))
            {
                problems.Add($"{file} is not in the first version of the seal with its SHA-1");
            }
        }

        // The reverse direction: names sealed with no counterpart on disk. Distinct is needed
        // because a missing resource can be listed in both dictionaries.
        problems.AddRange(files2.Keys.Concat(files.Keys).Where(f => !onDisk.Contains(f)).Distinct().Select(f => $"{f} is sealed but not there"));
        return problems;
    }

    private static void CheckNested(string file, byte[] bytes, Dictionary<string, object> sealedAs, List<string> problems)
    {
        if (!CodeSignature.IsMachO(bytes))
        {
            problems.Add($"{file} is sealed as code but is not a Mach-O");
            return;
        }

        var code = CodeSignature.Read(bytes);
        CheckCode(file, code, problems);
        var hex = Convert.ToHexStringLower(code.CdHash);
        // The seal records the cdhash twice, as raw bytes and as lower-case hex in the requirement
        // text, and both must agree with the code.
        if (!Same(sealedAs.GetValueOrDefault("cdhash"), code.CdHash) || (string)sealedAs["requirement"] != $"cdhash H\"{hex}\"")
        {
            problems.Add($"{file} is not the code sealed (its cdhash is {hex})");
        }
    }

    private static void CheckCode(string file, CodeSignature code, List<string> problems)
    {
        if (!code.InsideLinkEdit)
        {
            problems.Add($"{file}: the signature is not inside __LINKEDIT, the last segment");
        }

        if (code.CodeLimit != code.Offset)
        {
            problems.Add($"{file}: the pages hashed end at {code.CodeLimit}, the signature starts at {code.Offset}");
        }

        // Tested before FirstBadPage, which asserts the same condition and would throw, losing the
        // problems gathered so far.
        if (!code.CoversCode)
        {
            problems.Add($"{file}: the code directory does not hash exactly the pages before the signature");
        }
        else if (code.FirstBadPage() is var page and >= 0)
        {
            problems.Add($"{file}: page {page} is not the page signed");
        }
    }

    private static void CheckSlot(string file, CodeSignature code, int slot, byte[]? sealedFile, string what, List<string> problems)
    {
        if (sealedFile is null || !Same(code.SpecialSlot(slot), SHA256.HashData(sealedFile)))
        {
            problems.Add($"{file} does not seal {what} as it is (slot {slot})");
        }
    }

    /// <summary>
    /// The type pattern makes a null or a value that is not a byte array count as a mismatch rather
    /// than throw.
    /// </summary>
    private static bool Same(object? sealedHash, byte[] hash) => sealedHash is byte[] bytes && bytes.AsSpan().SequenceEqual(hash);
}
