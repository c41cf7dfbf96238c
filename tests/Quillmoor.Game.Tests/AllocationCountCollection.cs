namespace Quillmoor.Game.Tests;

/// <summary>
/// The allocation count is taken on this test's thread, but a collection that another test's
/// thread sets off retires this thread's allocation buffer and can add its unused part to the
/// count: measured alone, after the parallel tests, the count is exact.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}
