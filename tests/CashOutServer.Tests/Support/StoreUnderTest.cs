using CashOutServer.Reviews;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CashOutServer.Tests.Support;

/// <summary>One engine's review store on a database of its own, for the store contract tests.</summary>
public abstract class StoreUnderTest : IAsyncDisposable
{
    // Stores are opened side by side from several threads (processes starting together).
    private readonly List<IAsyncDisposable> _opened = [];
    private readonly Lock _openedLock = new();

    private void Opened(IAsyncDisposable store)
    {
        lock (_openedLock) _opened.Add(store);
    }

    /// <summary>A new, initialised store on this database; a second one is what a second server process would have.</summary>
    public async Task<IReviewStore> OpenAsync()
    {
        var store = Create();
        Opened((IAsyncDisposable)store);
        await store.InitializeAsync();
        return store;
    }

    /// <summary>The review console's stores on this database, after a review store has made its tables.</summary>
    public async Task<IConsoleStore> OpenConsoleAsync()
    {
        await OpenAsync();
        var console = CreateConsole();
        if (console is IAsyncDisposable disposable)
            Opened(disposable);
        await console.InitializeAsync();
        return console;
    }

    /// <summary>Runs SQL on the database beside the store, as an operator with a database shell would.</summary>
    public abstract Task ExecuteAsync(string sql);

    /// <summary>The single value that a query returns.</summary>
    public abstract Task<object?> ScalarAsync(string sql);

    protected abstract IReviewStore Create();

    protected abstract IConsoleStore CreateConsole();

    public virtual async ValueTask DisposeAsync()
    {
        foreach (var store in _opened)
            await store.DisposeAsync();
        GC.SuppressFinalize(this);
    }

    public sealed class Sqlite : StoreUnderTest
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("cashout-store-").FullName;

        public string DatabasePath => Path.Combine(_folder, "cashout.db");

        protected override IReviewStore Create() => new SqliteReviewStore(DatabasePath);

        protected override IConsoleStore CreateConsole() => new SqliteConsoleStore(DatabasePath);

        public override async Task ExecuteAsync(string sql) => await ScalarAsync(sql);

        public override async Task<object?> ScalarAsync(string sql)
        {
            await using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            return await command.ExecuteScalarAsync();
        }

        public override async ValueTask DisposeAsync()
        {
            await base.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
    }

    public sealed class Postgres(string connectionString) : StoreUnderTest
    {
        protected override IReviewStore Create() => new PostgresReviewStore(connectionString);

        protected override IConsoleStore CreateConsole() => new PostgresConsoleStore(connectionString);

        public override async Task ExecuteAsync(string sql) => await ScalarAsync(sql);

        public override async Task<object?> ScalarAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            return await command.ExecuteScalarAsync();
        }
    }
}
