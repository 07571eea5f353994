using Pastimes.Platform;

namespace Pastimes.Tests.Platform;

/// <summary>The games and their runtime stand on .NET alone: the window, the clock and the disk belong to the desktop host.</summary>
public sealed class BoundaryTests
{
    [Fact]
    public void The_core_references_nothing_but_the_framework()
    {
        var core = typeof(Runtime).Assembly;

        Assert.Equal("Pastimes.Core", core.GetName().Name);
        Assert.All(core.GetReferencedAssemblies(), reference => Assert.True(
            reference.Name is "netstandard" or "mscorlib" || reference.Name!.StartsWith("System.", StringComparison.Ordinal),
            $"The core references {reference.Name}"));
    }
}
