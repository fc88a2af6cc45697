namespace Play.Tests;

/// <summary>
/// The tests that start the real cash-out server run one after another: each freezes, kills or replaces
/// its own server process, and several at once would only compete for the machine. As a parallel
/// collection they still never overlap the allocation counts, which run alone after all others.
/// </summary>
[CollectionDefinition(nameof(CashOutServerCollection))]
public class CashOutServerCollection;
