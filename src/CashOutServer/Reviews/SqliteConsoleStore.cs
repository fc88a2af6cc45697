/*
 * Serves the review console from the reviews table, which SqliteReviewStore creates, and from two
 * tables made here, review_audit and operators. InitializeAsync has to run after that store's own
 * initialisation and before the other calls, because its last two indexes are built on reviews.
 * The queue is paged by PageAsync, which counts per status and then fills one list through
 * ReadAsync, with Conditions supplying the shared filter. DecideAsync changes a pending review and
 * writes its audit row in one transaction, so neither exists without the other. Review rows are
 * decoded by SqliteReviewStore.ReadRecord, so the two classes must agree on the column list. No
 * state is held between calls except the connection string.
 */
using Microsoft.Data.Sqlite;

namespace CashOutServer.Reviews;

/// <summary>
/// The console's queue, decisions with their audit trail, and operator accounts, in the same SQLite file as
/// <see cref="SqliteReviewStore"/>. Every operation opens a pooled connection of its own.
/// </summary>
public sealed class SqliteConsoleStore : IConsoleStore
{
    /// <summary>
    /// Connections are pooled by this exact text. It differs from SqliteReviewStore's in its mode,
    /// so the two stores draw from separate pools.
    /// </summary>
    private readonly string _connectionString;

    /// <param name="databasePath">The review database, already initialised by <see cref="SqliteReviewStore"/>.</param>
    public SqliteConsoleStore(string databasePath)
    {
        // ReadWrite without Create makes opening a missing file fail, where creating it would
        // leave an empty database with no reviews table. A command that meets a lock retries for
        // up to 30 seconds before it fails.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>
    /// IF NOT EXISTS on each statement lets this run at every start, and a run cut short is
    /// completed by the next one. The reviews table must already exist, or the last two indexes
    /// fail. SQLite uses reviews_queue only for queries that spell the expression (status =
    /// 'pending') as the index does, which is why PageAsync writes it that way.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            CREATE TABLE IF NOT EXISTS review_audit (
                seq       INTEGER PRIMARY KEY AUTOINCREMENT,
                review_id TEXT    NOT NULL,
                at        INTEGER NOT NULL,
                operator  TEXT    NOT NULL,
                decision  TEXT    NOT NULL,
                reason    TEXT
            );
            CREATE INDEX IF NOT EXISTS review_audit_by_review ON review_audit (review_id, seq);
            CREATE TABLE IF NOT EXISTS operators (
                name          TEXT    NOT NULL PRIMARY KEY,
                password_hash TEXT    NOT NULL,
                created_at    INTEGER NOT NULL
            );
            -- The queue's own order (pending first, then by time) read straight off an index.
            CREATE INDEX IF NOT EXISTS reviews_queue ON reviews ((status = 'pending'), created_at);
            -- The item filter, and its counts per status without touching the table.
            CREATE INDEX IF NOT EXISTS reviews_by_item ON reviews (item_name, status, created_at);
            """;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Returns one page plus the counts per status. The counts follow the item and date filter but
    /// ignore the status filter and the paging, so they stay the same from page to page. Without a
    /// status filter the page runs over two lists laid end to end: pending requests, oldest first,
    /// then decided ones, newest first.
    /// </summary>
    public async Task<QueuePage> PageAsync(QueueFilter filter, int offset, int limit, CancellationToken cancellationToken = default)
    {
        // SQLite reads a negative LIMIT as no limit at all, so negatives are refused here. Zero is
        // allowed: a limit of 0 gives the counts and no rows.
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        await using var connection = await OpenAsync(cancellationToken);

        // A status without matching rows gets no entry, so readers need a default of zero.
        var counts = new Dictionary<ReviewStatus, long>();
        await using (var count = connection.CreateCommand())
        {
            // With an item, its own index answers every count without reading a row; left to itself, the planner
            // can take the status index and read each row in the date range for its item.
            var index = filter.Item is null ? "" : "INDEXED BY reviews_by_item";
            // Conditions does two things here: it returns the SQL text and adds the matching
            // parameters to the count command. INDEXED BY makes SQLite reject the statement when
            // the index is missing, so InitializeAsync must have run before an item filter is
            // used.
            count.CommandText = $"SELECT status, COUNT(*) FROM reviews {index} WHERE {Conditions(count, filter)} GROUP BY status";
            await using var reader = await count.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                // A status edited in by hand is counted nowhere but still listed.
                if (reader.GetValue(0) is string text && ReviewStatusText.TryParse(text, out var status))
                    counts[status] = reader.GetInt64(1);
            }
        }

        // The capacity is only a first guess, capped at 500 so that a huge limit does not reserve
        // memory for rows that may not exist. The list still grows past it.
        var rows = new List<ReviewRecord>(Math.Min(limit, 500));
        if (filter.Status is { } only)
        {
            // Pending work is listed oldest first so that the longest wait comes up first; decided
            // requests are listed newest first. ReadAsync binds $status from the filter itself.
            await ReadAsync(connection, filter, "status = $status", only == ReviewStatus.Pending ? "" : "DESC", offset, limit, rows, cancellationToken);
            return new QueuePage(rows, counts);
        }

        // This count was made with the same item and date conditions as the rows below, so it is
        // the length of the pending list and the point where the decided list begins.
        var pending = counts.GetValueOrDefault(ReviewStatus.Pending);
        // Once the offset is past the last pending request, this page holds only decided ones and
        // the first query is skipped.
        if (offset < pending)
            await ReadAsync(connection, filter, "(status = 'pending') = 1", "", offset, limit, rows, cancellationToken);
        if (rows.Count < limit)
        {
            // The offset is shifted into the decided list. With 3 pending, offset 2 and limit 5,
            // the first query gives 1 row and this one reads 4 from offset 0; with offset 5 the
            // first is skipped and this one starts at 5 - 3 = 2. The result never exceeds the int
            // offset passed in, so the cast cannot overflow.
            await ReadAsync(connection, filter, "(status = 'pending') = 0", "DESC", (int)Math.Max(0, offset - pending),
                limit - rows.Count, rows, cancellationToken);
        }
        return new QueuePage(rows, counts);
    }

    /// <summary>
    /// Takes the device's requests in all games, unlike SqliteReviewStore.ListOfDeviceAsync, which
    /// also asks for the game.
    /// </summary>
    public async Task<IReadOnlyList<ReviewRecord>> ByDeviceAsync(string deviceId, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // The id breaks ties between equal timestamps, which keeps the order stable. This is the
        // reviews_by_device index read backwards, so no sort is needed.
        command.CommandText = $"""
            SELECT {SqliteReviewStore.Columns} FROM reviews WHERE device_id = $device
            ORDER BY created_at DESC, id DESC LIMIT $limit
            """;
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$limit", limit);
        var rows = new List<ReviewRecord>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(SqliteReviewStore.ReadRecord(reader));
        return rows;
    }

    /// <summary>
    /// Moves a review out of pending and records who did it. Done means both writes were committed;
    /// with NotFound or NotPending nothing has changed.
    /// </summary>
    public async Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, string operatorName, DateTimeOffset at, CancellationToken cancellationToken = default)
    {
        if (decision == ReviewStatus.Pending)
            throw new ArgumentException("a decision is approved or rejected", nameof(decision));
        await using var connection = await OpenAsync(cancellationToken);
        // Immediate: the write lock is taken before the status is read, so two operators cannot both win.
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using var update = connection.CreateCommand();
        update.Transaction = transaction;
        // The condition on status is what makes a decision final: a second decision on the same id
        // matches no row and cannot overwrite the first.
        update.CommandText = """
            UPDATE reviews SET status = $status, reason = $reason, decided_at = $at
            WHERE id = $id AND status = 'pending'
            """;
        update.Parameters.AddWithValue("$status", decision.ToText());
        update.Parameters.AddWithValue("$reason", (object?)reason ?? DBNull.Value);
        update.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        update.Parameters.AddWithValue("$id", id);
        // The id is the primary key, so the count is 1 when the review was pending and 0
        // otherwise.
        if (await update.ExecuteNonQueryAsync(cancellationToken) == 1)
        {
            // The audit row shares the transaction, so if this insert fails the decision is rolled
            // back with it. It carries the same time as decided_at.
            await using var audit = connection.CreateCommand();
            audit.Transaction = transaction;
            audit.CommandText = """
                INSERT INTO review_audit (review_id, at, operator, decision, reason)
                VALUES ($id, $at, $operator, $decision, $reason)
                """;
            audit.Parameters.AddWithValue("$id", id);
            audit.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
            audit.Parameters.AddWithValue("$operator", operatorName);
            audit.Parameters.AddWithValue("$decision", decision.ToText());
            audit.Parameters.AddWithValue("$reason", (object?)reason ?? DBNull.Value);
            await audit.ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return DecisionOutcome.Done;
        }

        // Zero rows were updated, so this lookup tells an unknown id from one already decided. The
        // write lock is still held, so the answer cannot change in between. Leaving without a
        // commit rolls back a transaction that wrote nothing.
        await using var exists = connection.CreateCommand();
        exists.Transaction = transaction;
        exists.CommandText = "SELECT 1 FROM reviews WHERE id = $id";
        exists.Parameters.AddWithValue("$id", id);
        return await exists.ExecuteScalarAsync(cancellationToken) is null ? DecisionOutcome.NotFound : DecisionOutcome.NotPending;
    }

    /// <summary>
    /// Gives the decisions on one review in the order they were written; a review without any gives
    /// an empty list.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> ForReviewAsync(string reviewId, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {AuditColumns} FROM review_audit WHERE review_id = $id ORDER BY seq";
        command.Parameters.AddWithValue("$id", reviewId);
        return await ReadAuditAsync(command, cancellationToken);
    }

    /// <summary>
    /// Orders by seq and not by the recorded time: AUTOINCREMENT only ever counts up, so a clock
    /// set back does not reorder the trail.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> RecentAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {AuditColumns} FROM review_audit ORDER BY seq DESC LIMIT $limit OFFSET $offset";
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$offset", offset);
        return await ReadAuditAsync(command, cancellationToken);
    }

    /// <summary>
    /// Returns false when the name is taken and leaves the existing account, with its hash,
    /// untouched. The conflict clause makes the check and the insert one step. Names compare by
    /// exact case, so "Ann" and "ann" are two accounts.
    /// </summary>
    public async Task<bool> AddAsync(OperatorAccount account, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO operators (name, password_hash, created_at) VALUES ($name, $hash, $at)
            ON CONFLICT (name) DO NOTHING
            """;
        command.Parameters.AddWithValue("$name", account.Name);
        command.Parameters.AddWithValue("$hash", account.PasswordHash);
        command.Parameters.AddWithValue("$at", account.CreatedAt.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Matches the name by exact case and returns null when there is no such account.
    /// </summary>
    public async Task<OperatorAccount?> GetAsync(string name, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, password_hash, created_at FROM operators WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// The order is SQLite's byte order, which puts capitals first: "Zoe" comes before "ann".
    /// </summary>
    public async Task<IReadOnlyList<OperatorAccount>> ListAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, password_hash, created_at FROM operators ORDER BY name";
        var list = new List<OperatorAccount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            list.Add(ReadAccount(reader));
        return list;
    }

    /// <summary>
    /// Returns false when no account has the name; it does not create one. Storing the same hash
    /// again still counts as an update and returns true.
    /// </summary>
    public async Task<bool> UpdateHashAsync(string name, string passwordHash, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE operators SET password_hash = $hash WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$hash", passwordHash);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Audit rows hold the operator's name as plain text with no foreign key, so past decisions
    /// keep their name after the account is gone.
    /// </summary>
    public async Task<bool> RemoveAsync(string name, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM operators WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// ReadAuditAsync reads these by position, 0 to 5, so a change of order here must be made there
    /// too.
    /// </summary>
    private const string AuditColumns = "seq, review_id, at, operator, decision, reason";

    /// <summary>The filter's item and date as SQL conditions with their parameters; the status is the caller's.</summary>
    private static string Conditions(SqliteCommand command, QueueFilter filter)
    {
        // The constant first part keeps the WHERE clause valid when no filter is set, and lets
        // callers append the result after AND without checking for empty text.
        var parts = new List<string>(3) { "1 = 1" };
        if (filter.Item is { } item)
        {
            parts.Add("item_name = $item");
            command.Parameters.AddWithValue("$item", item);
        }
        if (filter.From is { } from)
        {
            parts.Add("created_at >= $from");
            command.Parameters.AddWithValue("$from", from.ToUnixTimeMilliseconds());
        }
        // From is included and Before is not, so ranges that touch do not share a row: 1000 to
        // 2000 takes 1000 up to 1999 milliseconds.
        if (filter.Before is { } before)
        {
            parts.Add("created_at < $before");
            command.Parameters.AddWithValue("$before", before.ToUnixTimeMilliseconds());
        }
        return string.Join(" AND ", parts);
    }

    /// <summary>
    /// Appends to the caller's list and does not clear it, which lets PageAsync build one page from
    /// two calls. An empty direction means ascending. It applies to both sort columns, so equal
    /// timestamps follow the same direction.
    /// </summary>
    private static async Task ReadAsync(SqliteConnection connection, QueueFilter filter, string statusCondition, string direction,
        long offset, int limit, List<ReviewRecord> rows, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        // Only fixed fragments of this class make up the text; every value is a parameter.
        command.CommandText = $"""
            SELECT {SqliteReviewStore.Columns} FROM reviews
            WHERE {statusCondition} AND {Conditions(command, filter)}
            ORDER BY created_at {direction}, id {direction}
            LIMIT $limit OFFSET $offset
            """;
        // PageAsync passes a condition that names $status exactly when the filter has a status, so
        // text and parameter agree.
        if (filter.Status is { } status)
            command.Parameters.AddWithValue("$status", status.ToText());
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$offset", offset);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(SqliteReviewStore.ReadRecord(reader));
    }

    /// <summary>
    /// The command must select AuditColumns; the caller chooses only which rows and in what order.
    /// </summary>
    private static async Task<IReadOnlyList<AuditEntry>> ReadAuditAsync(SqliteCommand command, CancellationToken cancellationToken)
    {
        var list = new List<AuditEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // Only this class writes the table, so the text is always one of the statuses.
            _ = ReviewStatusText.TryParse(reader.GetValue(4) as string, out var decision);
            // Text columns holding some other type become empty strings here, and a reason that is
            // NULL stays null.
            list.Add(new AuditEntry(
                reader.GetInt64(0),
                reader.GetValue(1) as string ?? "",
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                reader.GetValue(3) as string ?? "",
                decision,
                reader.IsDBNull(5) ? null : reader.GetValue(5) as string));
        }
        return list;
    }

    /// <summary>
    /// Expects name, password_hash and created_at in that order, as both account queries select
    /// them.
    /// </summary>
    private static OperatorAccount ReadAccount(SqliteDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));

    /// <summary>
    /// The caller owns the connection; disposing it hands it back to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }
}
