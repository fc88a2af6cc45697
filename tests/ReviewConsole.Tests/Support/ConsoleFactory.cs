/*
 * Hosts the server for tests and gives them direct access to its stores, beside the HTTP console.
 * The host is built and started when Services is first read, so any of the properties that resolve
 * a store, or Console, starts it. Requests and operators are added through the server's own stores
 * and dated by Clock, which the server shares. Dispose stops the server before its data folder is
 * deleted.
 */
using CashOutServer.ReviewConsole;
using CashOutServer.Reviews;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace ReviewConsole.Tests.Support;

/// <summary>
/// The real server with its console on a free loopback port (a real socket, for the browser), its own data
/// folder and a clock the test moves.
/// </summary>
public sealed class ConsoleFactory : WebApplicationFactory<Program>
{
    public const string Password = "correct horse battery";

    private readonly Dictionary<string, string?> _settings;

    public ConsoleFactory()
        : this([])
    {
    }

    /// <summary>The server with extra settings ("CashOut:Console:BehindTlsProxy" = "true").</summary>
    public ConsoleFactory(Dictionary<string, string?> settings)
    {
        _settings = settings;
    }

    public string DataDir { get; } = Directory.CreateTempSubdirectory("review-console-").FullName;

    /// <summary>
    /// A fixed start lets tests write out dates as constants; a request 60 * 24 minutes old is from
    /// 2026-03-03 05:06:07 UTC.
    /// </summary>
    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

    public string DatabasePath => Path.Combine(DataDir, "cashout.db");

    /// <summary>The console's base address ("http://127.0.0.1:NNNN").</summary>
    public string Console => Services.GetRequiredService<ConsoleHost>().Address!;

    public IReviewStore Store => Services.GetRequiredService<IReviewStore>();

    public IDecisionLog Decisions => Services.GetRequiredService<IDecisionLog>();

    public IOperatorStore Operators => Services.GetRequiredService<IOperatorStore>();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("CashOut:DataDir", DataDir);
        // Port 0 lets the system choose a free port, so servers of parallel tests do not collide;
        // Console reads the address actually bound.
        builder.UseSetting("CashOut:Console:Port", "0");
        builder.UseSetting("CashOut:RateLimit:PerAddress:PermitLimit", "0");
        builder.UseSetting("CashOut:RateLimit:PerDevice:PermitLimit", "0");
        // Applied last, so a test's setting replaces a default above with the same key.
        foreach (var (key, value) in _settings)
            builder.UseSetting(key, value);
        // Test services are registered after the server's own, so RemoveAll finds the server's
        // clock and Clock becomes the only TimeProvider.
        builder.ConfigureTestServices(services =>
        {
            services.RemoveAll<TimeProvider>();
            services.AddSingleton<TimeProvider>(Clock);
        });
    }

    /// <summary>
    /// Every operator gets the same Password, so tests can log in knowing just the name. A name
    /// that is already taken fails the assertion.
    /// </summary>
    public async Task AddOperatorAsync(string name) =>
        Assert.True(await Operators.AddAsync(new OperatorAccount(name, OperatorPasswords.Hash(Password), Clock.GetUtcNow())));

    /// <summary>Stores a pending request; minutes count back from the clock's time.</summary>
    public async Task<string> AddRequestAsync(string device, string item = "g0", int minutesAgo = 0, string? id = null)
    {
        // Without an id, 12 hex digits of a new GUID keep requests distinct. The addresses are
        // built from the device name, so they differ between devices and repeat for the same one.
        var review = new ReviewRecord
        {
            Id = id ?? "r-" + Guid.NewGuid().ToString("N")[..12],
            CreatedAt = Clock.GetUtcNow().AddMinutes(-minutesAgo),
            Status = ReviewStatus.Pending,
            DeviceId = device,
            GameId = "game-1",
            Package = "com.kibo.merge",
            PaypalAccount = $"payer.{device}@example.com",
            Email = $"player.{device}@example.org",
            ItemName = item,
            ItemValue = 1000,
            Amount = 100_000,
            ConfigVersion = "1.0.0",
            Achievements = """{"level":"12","ads_watched":"40"}""",
        };
        var added = await Store.AddPendingAsync(review);
        // Stops the test at its setup if the request was not stored, instead of at a later,
        // misleading check.
        Assert.Equal(PendingOutcome.Added, added.Outcome);
        return review.Id;
    }

    /// <summary>Runs SQL on the database directly, as someone editing the file would.</summary>
    public async Task ExecuteAsync(string sql, params (string Name, object Value)[] parameters)
    {
        // A connection of its own goes around the stores and whatever rules they apply. Values are
        // passed as parameters, named as they appear in the SQL.
        await using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The order matters: the server stops using the database, the pools release its file, and then
    /// the folder can go. A folder that cannot be deleted, or is already gone on a second call,
    /// raises an IOException, which is ignored so that cleanup does not fail a test.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
