namespace CashOutServer.Tests.Support;

/// <summary>A test that needs PostgreSQL: reported as skipped, with the reason, where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresCluster.IsInstalled)
            Skip = PostgresCluster.NotInstalled;
    }
}
