/*
 * Runs the operator commands inside the test process against a SQLite file holding one valid row
 * and a damaged copy of it. InitializeAsync seeds the valid row through the real store,
 * InsertTamperedAsync copies it with raw SQL values in chosen columns, and RunAsync captures the
 * exit code and both output streams. The tests then check that damaged values are reported or left
 * out without failing the command, and that control characters stored in a row do not reach the
 * operator's terminal.
 */
using CashOutServer.Operator;
using CashOutServer.Reviews;
using Microsoft.Data.Sqlite;

namespace CashOutServer.Tests;

/// <summary>The operator commands on a database whose rows someone edited by hand.</summary>
public sealed class TamperedRowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the cases do not see one
    /// another's rows.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("cashout-tampered-").FullName;

    /// <summary>
    /// The file name has to be the one the commands look for, because RunAsync hands them the
    /// folder and not this path.
    /// </summary>
    private string DatabasePath => Path.Combine(_dataDir, "cashout.db");

    /// <summary>
    /// The seed row must exist before InsertTamperedAsync runs: that method selects from it, and
    /// without it would insert nothing and raise no error.
    /// </summary>
    public async Task InitializeAsync()
    {
        await using var store = new SqliteReviewStore(DatabasePath);
        await store.InitializeAsync();
        var added = await store.AddPendingAsync(new ReviewRecord
        {
            Id = "good-row",
            CreatedAt = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero),
            Status = ReviewStatus.Pending,
            DeviceId = "good-device",
            GameId = "game-1",
            Package = "com.kibo.merge",
            PaypalAccount = "payer@example.com",
            Email = "player@example.org",
            ItemName = "g0",
            ItemValue = 1000,
            Amount = 1200,
            ConfigVersion = "1.0.0",
            Achievements = "{}",
        });
        Assert.Equal(PendingOutcome.Added, added.Outcome);
    }

    /// <summary>
    /// Pooled connections keep the database file open after they are disposed, so the pools are
    /// emptied before the folder is deleted; an open file blocks deletion on Windows.
    /// </summary>
    public Task DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dataDir, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>Inserts a copy of the good row under a new id with some columns set to raw SQL values.</summary>
    private async Task InsertTamperedAsync(string id, params (string Column, string Sql)[] changes)
    {
        await using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // This one list serves both as the INSERT's target columns and as the order of the
        // selected values, which keeps the two aligned. The id is absent because it is bound
        // separately.
        var columns = "created_at, status, device_id, game_id, package, paypal_account, email, item_name, item_value, amount, config_version, achievements, reason, decided_at"
            .Split(", ");
        // Its own device, so that the one-pending-request rule lets it in.
        changes = [("device_id", "'tampered-device'"), .. changes];
        // The last change to a column wins, so a caller's device_id replaces the default put in
        // front. A column without a change yields a default tuple whose Sql is null and falls back
        // to its own name, which copies the good row's value.
        var values = columns.Select(c => changes.LastOrDefault(x => x.Column == c).Sql ?? c).ToList();
        command.CommandText = $"""
            PRAGMA ignore_check_constraints = ON;
            INSERT INTO reviews (id, {string.Join(", ", columns)})
            SELECT $id, {string.Join(", ", values)} FROM reviews WHERE id = 'good-row'
            """;
        command.Parameters.AddWithValue("$id", id);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Appending the data folder to the arguments makes the command open this test's database.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorCommands.RunAsync([.. args, "--data-dir", _dataDir], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The cases cover numbers out of range (99999999999 exceeds the 32-bit maximum of 2147483647),
    /// text in a number column, an unknown status and a blob in a text column.
    /// </summary>
    [Theory]
    [InlineData("item_value", "99999999999")]
    [InlineData("item_value", "'a lot'")]
    [InlineData("amount", "1e300")]
    [InlineData("created_at", "1000000000000000000")]
    [InlineData("created_at", "-1000000000000000000")]
    [InlineData("decided_at", "1000000000000000000")]
    [InlineData("status", "'paid'")]
    [InlineData("achievements", "x'00ff'")]
    public async Task AnUnreadableValueIsShownAsSuchAndTheCommandGoesOn(string column, string sql)
    {
        await InsertTamperedAsync("bad-row", (column, sql));

        var list = await RunAsync("reviews", "list");
        var show = await RunAsync("reviews", "show", "bad-row");

        // Exit code 0 with an empty error stream: an unreadable value is part of the normal
        // output, not a failure.
        Assert.Equal((0, ""), (list.Code, list.Err));
        Assert.Contains("good-row", list.Out);
        Assert.Contains("2 request(s)", list.Out);
        Assert.Equal((0, ""), (show.Code, show.Err));
        Assert.Contains("unreadable", show.Out);
        // Single also demands that exactly one line starts with the label, so the marker is tied
        // to the damaged field.
        var line = show.Out.Split('\n').Single(l => l.StartsWith(ShownAs(column), StringComparison.Ordinal));
        Assert.Contains("unreadable", line);
        var listLine = list.Out.Split('\n').Single(l => l.StartsWith("bad-row", StringComparison.Ordinal));
        // For these two columns the list line is not checked; the show output above covers them.
        if (column is not ("decided_at" or "achievements"))
            Assert.Contains("unreadable", listLine);
    }

    [Theory]
    [InlineData("item_value", "99999999999")]
    [InlineData("created_at", "'yesterday'")]
    [InlineData("status", "'paid'")]
    public async Task ADevicesListLeavesOutARowItCannotReadAndKeepsTheRest(string column, string sql)
    {
        // The copy joins the good row's device so that the query can reach it, and is approved
        // because a device may have one pending request. In the status case the later 'paid'
        // overrides 'approved'.
        await InsertTamperedAsync("bad-row", ("device_id", "'good-device'"), ("status", "'approved'"), (column, sql));
        await using var store = new SqliteReviewStore(DatabasePath);
        await store.InitializeAsync();

        var listed = await store.ListOfDeviceAsync("game-1", "good-device", 10);

        Assert.Equal(["good-row"], listed.Select(r => r.Id));
    }

    /// <summary>Clears the screen, sets the title, writes the clipboard, CSI in C1, bidi overrides and isolates, a forged line.</summary>
    internal const string Hostile = "\u001b[2J\u001b]0;owned\u0007\u001b]52;c;ZWNobyBoaQ==\u0007\u009b31m\u0085\u202eevil\u2066x\u2069\u200f\u2028\r\napproved everything\ud800";

    /// <summary>Characters a terminal or log viewer acts on instead of showing.</summary>
    internal static bool IsActive(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    [Fact]
    public async Task EveryFieldOfOperatorOutputIsEscaped()
    {
        // The text goes into the SQL between single quotes, so Hostile must not contain one.
        var text = $"'{Hostile}'";
        await InsertTamperedAsync("row" + Hostile,
            ("device_id", text), ("game_id", text), ("package", text), ("paypal_account", text), ("email", text),
            ("item_name", text), ("config_version", text), ("achievements", text), ("reason", text));
        await using (var connection = new SqliteConnection($"Data Source={DatabasePath}"))
        {
            // The id too: an operator pastes it from the list.
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "UPDATE reviews SET id = $id WHERE id = 'row' || $hostile";
            command.Parameters.AddWithValue("$id", "x" + Hostile);
            command.Parameters.AddWithValue("$hostile", Hostile);
            Assert.Equal(1, await command.ExecuteNonQueryAsync());
        }

        var list = await RunAsync("reviews", "list");
        var show = await RunAsync("reviews", "show", "x" + Hostile);
        var approve = await RunAsync("reviews", "approve", "x" + Hostile);
        // The first approval decides the request, so the repeat is refused with code 1 and its
        // message goes to the error stream, which is why again.Err is scanned below.
        var again = await RunAsync("reviews", "approve", "x" + Hostile);

        Assert.Equal(0, list.Code);
        Assert.Equal(0, show.Code);
        Assert.Equal(0, approve.Code);
        Assert.Equal(1, again.Code);
        var lines = new[] { list.Out, show.Out, approve.Out, again.Err }.SelectMany(o => o.Split('\n')).ToList();
        // Hostile contains line breaks; one printed unescaped would push the count of non-empty
        // lines above 14.
        Assert.Equal(14, show.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The output is split at line feeds beforehand because IsActive would count the line feed
        // itself.
        Assert.All(lines, l => Assert.DoesNotContain(l, IsActive));
        // One question mark stands for each active character: U+0085 and U+202E before "evil",
        // U+2066 before "x", then U+2069 and U+200F.
        Assert.Contains(lines, l => l.Contains("??evil?x??", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the label that starts a column's line in the show output; columns not listed are shown
    /// under their own name.
    /// </summary>
    private static string ShownAs(string column) => column switch
    {
        "item_value" => "item",
        "amount" => "reported balance",
        "created_at" => "created",
        "decided_at" => "decided",
        _ => column,
    };
}
