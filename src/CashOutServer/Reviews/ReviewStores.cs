using CashOutServer.Settings;

namespace CashOutServer.Reviews;

/// <summary>Picks the review store the settings name: PostgreSQL for a connection string, else the SQLite file.</summary>
public static class ReviewStores
{
    public static IReviewStore Create(CashOutOptions options) =>
        options.UsesPostgres
            ? new PostgresReviewStore(options.Database!)
            : new SqliteReviewStore(options.DatabasePath(), options.Synchronous);

    /// <summary>The review console's stores on the same database as <see cref="Create"/>'s.</summary>
    public static IConsoleStore CreateConsole(CashOutOptions options) =>
        options.UsesPostgres
            ? new PostgresConsoleStore(options.Database!)
            : new SqliteConsoleStore(options.DatabasePath());

    /// <summary>Where the reviews are, for log lines and messages: the file, or the server and database without the password.</summary>
    public static string Describe(CashOutOptions options) =>
        options.UsesPostgres ? PostgresReviewStore.Describe(options.Database!) : options.DatabasePath();
}
