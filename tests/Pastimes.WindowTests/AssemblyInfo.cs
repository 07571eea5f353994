using Pastimes.Tests.Window;

// Each class (or named collection) has a display of its own and runs beside the others. Four at a
// time: each app draws with software GL, and more at once make their timings unreliable.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
[assembly: TestCollectionOrderer(LongestFirst.TypeName, LongestFirst.AssemblyName)]
