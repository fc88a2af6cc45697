namespace CashOutServer.Tests.Support;

/// <summary>A table of cases that needs PostgreSQL: reported as skipped, with the reason, where it is not installed.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (!PostgresCluster.IsInstalled)
            Skip = PostgresCluster.NotInstalled;
    }
}
