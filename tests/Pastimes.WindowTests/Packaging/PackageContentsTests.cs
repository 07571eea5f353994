using System.Text.RegularExpressions;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// What each players' package holds, against a table of what runs: the program, raylib, the
/// runtime where the program needs one beside it, the fonts and sounds, and the phrase files;
/// and never what only a developer uses (symbols, docs, the crash-dump and debugger helpers, the
/// runtime's second garbage collectors).
/// </summary>
[Collection(PackagesCollection.Name)]
[Trait("Category", "Package")]
public sealed partial class PackageContentsTests
{
    /// <summary>Each package's folder, and what a file in it may be, as a path from that folder.</summary>
    public static TheoryData<string, string, string> Packages => new()
    {
        { "linux-x64", "Pastimes", @"^(Pastimes|libraylib\.so(\.\d+)*|install\.sh|INSTALL\.txt|pastimes\.desktop|pastimes\.png|assets/.+|HangmanPhrases/.+)$" },
        { "win-x64", "Pastimes", @"^(Pastimes\.exe|[\w.-]+\.dll|raylib\.dll|INSTALL\.txt|assets/.+|HangmanPhrases/.+|Pastimes\.(deps|runtimeconfig)\.json)$" },
        { "osx-universal", "Pastimes.app/Contents", @"^(Info\.plist|_CodeSignature/CodeResources|Resources/.+|MacOS/Pastimes|MacOS/(arm64|x86_64)/([\w.-]+\.(dll|dylib|json)|Pastimes))$" },
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void A_package_holds_only_what_runs(string rid, string folder, string table)
    {
        var root = Path.Combine(PlayersPackage.Stage(rid), folder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .ToList();

        Assert.NotEmpty(files);
        Assert.DoesNotContain(files, f => LeftOver().IsMatch(f));
        Assert.True(files.All(f => Regex.IsMatch(f, table)), "Not in the table: " + string.Join(", ", files.Where(f => !Regex.IsMatch(f, table))));
    }

    /// <summary>What only a developer uses, whatever package it would turn up in.</summary>
    [GeneratedRegex(@"(\.pdb|\.xml|createdump(\.exe)?|clrgc\w*\.(dll|dylib|so)|mscordaccore\w*\.(dll|dylib|so)|mscordbi\.(dll|dylib|so)|DiaSymReader[\w.]*\.dll)$", RegexOptions.IgnoreCase)]
    private static partial Regex LeftOver();
}
