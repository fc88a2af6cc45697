using CashOutServer.Settings;

namespace CashOutServer.Reviews;

/// <summary>Picks the review store the settings name: PostgreSQL for a connection string, else the SQLite file.</summary>
public static class ReviewStores
{
    public static IReviewStore Create(CashOutOptions options) =>
        options.UsesPostgres
            ? new PostgresReviewStore(options.Database!)
            : new SqliteReviewStore(options.DatabasePath(), options.Synchronous);

    /// <summary>Where the reviews are, for log lines and messages: the file, or the server and database without the password.</summary>
    public static string Describe(CashOutOptions options) =>
        options.UsesPostgres ? PostgresReviewStore.Describe(options.Database!) : options.DatabasePath();
}
