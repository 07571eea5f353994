using Pastimes.Tests.Window;

namespace Pastimes.Tests.Packaging;

/// <summary>The tests that read the players' packages back: started early, since each package is built first.</summary>
[CollectionDefinition(Name)]
[TakesLong(seconds: 40)]
public sealed class PackagesCollection
{
    public const string Name = "Packages";
}
