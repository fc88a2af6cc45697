/*
 * Backs the review console with SQL on one Npgsql data source, the only state an instance holds.
 * InitializeAsync has to run once the reviews table exists, because it builds indexes on that
 * table, and before the methods that use the tables it creates. PageAsync puts its pages together
 * through Conditions and ReadAsync, audit lists go through ReadAuditAsync, and accounts through
 * ReadAccount. Review columns, timestamp conversion and the schema lock come from
 * PostgresReviewStore, so a change there reaches this code as well.
 */
using Npgsql;
using NpgsqlTypes;

namespace CashOutServer.Reviews;

/// <summary>
/// The console's queue, decisions with their audit trail, and operator accounts, in the same PostgreSQL
/// database as <see cref="PostgresReviewStore"/>: every server process that shares the database sees them.
/// </summary>
public sealed class PostgresConsoleStore : IConsoleStore, IAsyncDisposable, IDisposable
{
    /// <summary>
    /// ReadAuditAsync reads these by position, 0 to 5, so a column added or moved here must be
    /// moved there too.
    /// </summary>
    private const string AuditColumns = "seq, review_id, at, operator, decision, reason";

    /// <summary>
    /// Owned by this store and disposed with it; no method works after that.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;

    public PostgresConsoleStore(string connectionString)
    {
        _dataSource = PostgresReviewStore.CreateDataSource(connectionString);
    }

    /// <summary>
    /// Can run at each start, since every statement skips what is already there. IF NOT EXISTS
    /// looks at the name only, so editing a column or an index below does not change a database
    /// that already has it.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // Under the schema lock: two processes creating the same table at the same moment would collide.
        await PostgresReviewStore.WithSchemaLockAsync(connection, async () =>
        {
            await using var command = new NpgsqlCommand("""
                CREATE TABLE IF NOT EXISTS review_audit (
                    seq       bigint      GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    review_id text        NOT NULL,
                    at        timestamptz NOT NULL,
                    operator  text        NOT NULL,
                    decision  text        NOT NULL CHECK (decision IN ('approved', 'rejected')),
                    reason    text
                );
                CREATE INDEX IF NOT EXISTS review_audit_by_review ON review_audit (review_id, seq);
                CREATE TABLE IF NOT EXISTS operators (
                    name          text        NOT NULL PRIMARY KEY,
                    password_hash text        NOT NULL,
                    created_at    timestamptz NOT NULL
                );
                -- The queue's two halves, each read in its own order straight off an index: pending oldest
                -- first, decided newest first.
                CREATE INDEX IF NOT EXISTS reviews_pending ON reviews (created_at, id) WHERE status = 'pending';
                CREATE INDEX IF NOT EXISTS reviews_decided ON reviews (created_at DESC, id DESC) WHERE status <> 'pending';
                -- The item filter, and its counts per status from the index alone.
                CREATE INDEX IF NOT EXISTS reviews_by_item ON reviews (item_name, status, created_at);
                """, connection);
            await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);
    }

    /// <summary>
    /// The counts follow the item and date filters but not the status filter, so all three come
    /// back even when the page shows a single status. Without a status, the page is cut from two
    /// lists laid end to end, pending and then decided, each read in its own order.
    /// </summary>
    public async Task<QueuePage> PageAsync(QueueFilter filter, int offset, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);

        var counts = new Dictionary<ReviewStatus, long>();
        await using (var count = new NpgsqlCommand { Connection = connection })
        {
            // One count per status, each an index-only range of the status (or item) index; grouped in one
            // query, the planner reads the whole table instead.
            var conditions = Conditions(count, filter);
            // The conditions appear three times but their parameters were added once, since a
            // named parameter may be used repeatedly in one statement.
            count.CommandText = $"""
                SELECT (SELECT COUNT(*) FROM reviews WHERE status = 'pending' AND {conditions}),
                       (SELECT COUNT(*) FROM reviews WHERE status = 'approved' AND {conditions}),
                       (SELECT COUNT(*) FROM reviews WHERE status = 'rejected' AND {conditions})
                """;
            await using var reader = await count.ExecuteReaderAsync(cancellationToken);
            // A SELECT of three scalar subqueries returns exactly one row, even on an empty table,
            // so the result needs no check.
            await reader.ReadAsync(cancellationToken);
            // Must stay in the order of the three subqueries above, because the loop pairs them by
            // position.
            ReviewStatus[] order = [ReviewStatus.Pending, ReviewStatus.Approved, ReviewStatus.Rejected];
            for (var i = 0; i < order.Length; i++)
                counts[order[i]] = reader.GetInt64(i);
        }

        // The capacity is only a hint, capped so that a huge limit does not reserve memory up
        // front; the list still grows past 500.
        var rows = new List<ReviewRecord>(Math.Min(limit, 500));
        // With one status there is a single order to follow, so the offset applies to it directly
        // and no second read is needed.
        if (filter.Status is { } only)
        {
            await ReadAsync(connection, filter, "status = @status", only == ReviewStatus.Pending ? "" : "DESC", offset, limit, rows, cancellationToken);
            return new QueuePage(rows, counts);
        }

        // Counted under the same item and dates as the rows, so it tells where the pending list
        // ends and the decided one begins. With 30 pending, offset 20 and limit 25, the first read
        // gives 10 rows and the second takes 15 from decided offset 0. With offset 40 the first
        // read is skipped and the second starts at decided offset 10.
        var pending = counts.GetValueOrDefault(ReviewStatus.Pending);
        if (offset < pending)
            await ReadAsync(connection, filter, "status = 'pending'", "", offset, limit, rows, cancellationToken);
        // Also false for a limit of zero, which therefore returns the counts with no rows.
        if (rows.Count < limit)
        {
            // Written as the decided index's own condition, so that the planner takes it.
            await ReadAsync(connection, filter, "status <> 'pending'", "DESC", Math.Max(0, offset - pending),
                limit - rows.Count, rows, cancellationToken);
        }
        return new QueuePage(rows, counts);
    }

    /// <summary>
    /// The id settles the order of requests created at the same instant, so the limit cuts at the
    /// same place each time. A device without requests gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<ReviewRecord>> ByDeviceAsync(string deviceId, int limit, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand($"""
            SELECT {PostgresReviewStore.Columns} FROM reviews WHERE device_id = @device
            ORDER BY created_at DESC, id DESC LIMIT @limit
            """);
        command.Parameters.AddWithValue("device", deviceId);
        command.Parameters.AddWithValue("limit", limit);
        var rows = new List<ReviewRecord>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(PostgresReviewStore.ReadRecord(reader));
        return rows;
    }

    public async Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, string operatorName, DateTimeOffset at, CancellationToken cancellationToken = default)
    {
        // Refused before any SQL runs; the audit table's check would not accept a pending entry
        // either.
        if (decision == ReviewStatus.Pending)
            throw new ArgumentException("a decision is approved or rejected", nameof(decision));
        // One statement: the update's row lock makes a second decision wait and then find the request decided,
        // and the entry is written only with a decision that was taken.
        await using var command = _dataSource.CreateCommand("""
            WITH decided AS (
                UPDATE reviews SET status = @status, reason = @reason, decided_at = @at
                WHERE id = @id AND status = 'pending'
                RETURNING id
            ), entry AS (
                INSERT INTO review_audit (review_id, at, operator, decision, reason)
                SELECT id, @at, @operator, @status, @reason FROM decided
                RETURNING review_id
            )
            SELECT (SELECT COUNT(*) FROM entry), EXISTS (SELECT 1 FROM reviews WHERE id = @id)
            """);
        // The same text goes into the request and its audit entry, and must be one of the two
        // words the audit table's check allows; otherwise the whole statement fails and the
        // request stays pending.
        command.Parameters.AddWithValue("status", decision.ToText());
        // Typed explicitly because a DBNull value carries no type of its own to infer.
        command.Parameters.Add(new NpgsqlParameter("reason", NpgsqlDbType.Text) { Value = (object?)reason ?? DBNull.Value });
        // One parameter fills both decided_at and the entry's time, so the two agree exactly.
        command.Parameters.AddWithValue("at", PostgresReviewStore.Stored(at));
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("operator", operatorName);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        await reader.ReadAsync(cancellationToken);
        // The first column is 1 only when an entry was inserted, which needs an updated row. So 1
        // means done, 0 with an existing id means it was decided already, and 0 without one means
        // the id is unknown.
        return reader.GetInt64(0) == 1 ? DecisionOutcome.Done
            : reader.GetBoolean(1) ? DecisionOutcome.NotPending
            : DecisionOutcome.NotFound;
    }

    /// <summary>
    /// Sorted by seq rather than by time, so entries with equal timestamps still have a fixed
    /// order. The index on (review_id, seq) serves both the search and the sort; an unknown id
    /// gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> ForReviewAsync(string reviewId, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand($"SELECT {AuditColumns} FROM review_audit WHERE review_id = @id ORDER BY seq");
        command.Parameters.AddWithValue("id", reviewId);
        return await ReadAuditAsync(command, cancellationToken);
    }

    /// <summary>
    /// Walks the primary key backwards. PostgreSQL still steps over the skipped entries, so a large
    /// offset costs more than a small one.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> RecentAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand($"SELECT {AuditColumns} FROM review_audit ORDER BY seq DESC LIMIT @limit OFFSET @offset");
        command.Parameters.AddWithValue("limit", limit);
        command.Parameters.AddWithValue("offset", offset);
        return await ReadAuditAsync(command, cancellationToken);
    }

    /// <summary>
    /// The primary key decides when two callers add the same name at once: one insert counts a row
    /// and returns true, the other hits the conflict, counts none and returns false.
    /// </summary>
    public async Task<bool> AddAsync(OperatorAccount account, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("""
            INSERT INTO operators (name, password_hash, created_at) VALUES (@name, @hash, @at)
            ON CONFLICT (name) DO NOTHING
            """);
        command.Parameters.AddWithValue("name", account.Name);
        command.Parameters.AddWithValue("hash", account.PasswordHash);
        command.Parameters.AddWithValue("at", PostgresReviewStore.Stored(account.CreatedAt));
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// The name is matched exactly, case included, and is the primary key, so there is at most one
    /// row.
    /// </summary>
    public async Task<OperatorAccount?> GetAsync(string name, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("SELECT name, password_hash, created_at FROM operators WHERE name = @name");
        command.Parameters.AddWithValue("name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// In byte order capitals come before small letters, so "Zoe" is listed ahead of "anna".
    /// </summary>
    public async Task<IReadOnlyList<OperatorAccount>> ListAsync(CancellationToken cancellationToken = default)
    {
        // Byte order, as SQLite sorts: the names are ASCII, and the cluster's collation is not ours to choose.
        await using var command = _dataSource.CreateCommand("SELECT name, password_hash, created_at FROM operators ORDER BY name COLLATE \"C\"");
        var list = new List<OperatorAccount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            list.Add(ReadAccount(reader));
        return list;
    }

    /// <summary>
    /// An update that matches no row changes nothing, so a rehash arriving after the account was
    /// removed does not bring it back.
    /// </summary>
    public async Task<bool> UpdateHashAsync(string name, string passwordHash, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("UPDATE operators SET password_hash = @hash WHERE name = @name");
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("hash", passwordHash);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Only the account goes. Audit entries hold the operator's name as plain text with no foreign
    /// key, so past decisions keep it.
    /// </summary>
    public async Task<bool> RemoveAsync(string name, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("DELETE FROM operators WHERE name = @name");
        command.Parameters.AddWithValue("name", name);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Both forms of disposal are offered because the framework's service container throws when it
    /// is disposed synchronously while holding a service that is only IAsyncDisposable.
    /// </summary>
    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    public void Dispose() => _dataSource.Dispose();

    /// <summary>The filter's item and dates as SQL conditions with their parameters; the status is the caller's.</summary>
    private static string Conditions(NpgsqlCommand command, QueueFilter filter)
    {
        // The leading "true" keeps the result a valid condition when no filter is set, since
        // callers write AND in front of it.
        var parts = new List<string>(3) { "true" };
        if (filter.Item is { } item)
        {
            parts.Add("item_name = @item");
            command.Parameters.AddWithValue("item", item);
        }
        if (filter.From is { } from)
        {
            // The start is included and the end below is not, so ranges that meet do not overlap:
            // from 08:00 and before 09:00 takes a request made at 08:00 sharp and leaves one made
            // at 09:00 sharp to the next range.
            parts.Add("created_at >= @from");
            command.Parameters.AddWithValue("from", PostgresReviewStore.Stored(from));
        }
        if (filter.Before is { } before)
        {
            parts.Add("created_at < @before");
            command.Parameters.AddWithValue("before", PostgresReviewStore.Stored(before));
        }
        return string.Join(" AND ", parts);
    }

    /// <summary>
    /// Appends to the caller's list, which is how the two halves of a page end up in one. An empty
    /// direction means ascending; it applies to both sort columns so that the order matches the
    /// partial indexes.
    /// </summary>
    private static async Task ReadAsync(NpgsqlConnection connection, QueueFilter filter, string statusCondition, string direction,
        long offset, int limit, List<ReviewRecord> rows, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand { Connection = connection };
        // Only fixed fragments of this class make up the text; every value is a parameter.
        command.CommandText = $"""
            SELECT {PostgresReviewStore.Columns} FROM reviews
            WHERE {statusCondition} AND {Conditions(command, filter)}
            ORDER BY created_at {direction}, id {direction}
            LIMIT @limit OFFSET @offset
            """;
        if (filter.Status is { } status)
            command.Parameters.AddWithValue("status", status.ToText());
        command.Parameters.AddWithValue("limit", limit);
        command.Parameters.AddWithValue("offset", offset);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(PostgresReviewStore.ReadRecord(reader));
    }

    /// <summary>
    /// The command must select AuditColumns, and it stays the caller's to dispose.
    /// </summary>
    private static async Task<IReadOnlyList<AuditEntry>> ReadAuditAsync(NpgsqlCommand command, CancellationToken cancellationToken)
    {
        var list = new List<AuditEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // The table's check holds the decision to one of the two.
            _ = ReviewStatusText.TryParse(reader.GetString(4), out var decision);
            // The reason is the one nullable column, and GetString throws on a database null,
            // hence the check.
            list.Add(new AuditEntry(
                reader.GetInt64(0),
                reader.GetString(1),
                reader.GetFieldValue<DateTimeOffset>(2),
                reader.GetString(3),
                decision,
                reader.IsDBNull(5) ? null : reader.GetString(5)));
        }
        return list;
    }

    /// <summary>
    /// Relies on the order name, password_hash, created_at in the caller's SELECT, and on the
    /// reader already standing on a row.
    /// </summary>
    private static OperatorAccount ReadAccount(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetFieldValue<DateTimeOffset>(2));
}
