namespace Quillmoor.Engine.Tests;

/// <summary>
/// The allocation count is taken on the test's thread, but a collection set off by another test's
/// thread can retire this thread's allocation buffer and add its unused part to the count:
/// measured apart from the parallel tests, the count is exact.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}
