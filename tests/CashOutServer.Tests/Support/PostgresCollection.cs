namespace CashOutServer.Tests.Support;

/// <summary>The test classes that share one throw-away PostgreSQL cluster.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
