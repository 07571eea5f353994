using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

/// <summary>Marks a collection that takes long, with roughly how long, so that it starts first.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TakesLongAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}

/// <summary>
/// Starts the collections that take longest first and the rest by name after them, so the short
/// ones fill in beside the long ones instead of one long one ending the run alone.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public const string TypeName = "Pastimes.Tests.Window.LongestFirst";
    public const string AssemblyName = "Pastimes.WindowTests";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderByDescending(Seconds).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Seconds(ITestCollection collection) =>
        collection.CollectionDefinition?.GetCustomAttributes(typeof(TakesLongAttribute).AssemblyQualifiedName).FirstOrDefault() is { } takesLong
            ? takesLong.GetConstructorArguments().OfType<int>().FirstOrDefault()
            : 0;
}
