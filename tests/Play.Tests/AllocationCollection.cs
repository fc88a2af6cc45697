namespace Play.Tests;

/// <summary>
/// The allocation counts run alone, after the other tests: the heap and the thread pool are the process's,
/// and other tests' load on them shows up as stray bytes in a window that should count none.
/// </summary>
[CollectionDefinition(nameof(AllocationCollection), DisableParallelization = true)]
public class AllocationCollection;
