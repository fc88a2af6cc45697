namespace Game.Tests.App;

/// <summary>Tests of the process-wide screen values; they must not run beside each other.</summary>
[CollectionDefinition(nameof(ScreenStateCollection), DisableParallelization = true)]
public class ScreenStateCollection;
