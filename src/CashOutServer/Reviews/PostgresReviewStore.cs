/*
 * Keeps payout review requests in one PostgreSQL table, reached through a shared pool of
 * connections. InitializeAsync has to finish before the other instance methods are used, because
 * it creates the table and the database function they rely on. A request enters through
 * AddPendingAsync, where that function makes the checks and the insert in one call, and leaves the
 * pending state through DecideAsync, whose update matches only pending rows. The read methods turn
 * rows into records by column position, so each SELECT list and the code reading it must change
 * together. Disposing the store closes its pool.
 */
using Npgsql;
using NpgsqlTypes;

namespace CashOutServer.Reviews;

/// <summary>
/// Review requests in a PostgreSQL database, which several server processes can share. The rules of
/// <see cref="IReviewStore.AddPendingAsync"/> are kept by the database itself (a per-device lock inside one
/// function call, and unique indexes), never by locks of one process.
/// </summary>
public sealed class PostgresReviewStore : IReviewStore, IAsyncDisposable, IDisposable
{
    /// <summary>
    /// ReadRecord reads these by position, counting from 0: status is 2, reason 13, decided_at 14.
    /// A column added in the middle shifts the ones after it, so append new ones or renumber
    /// ReadRecord in the same change. The body_digest column is not in the list, so records read
    /// back leave BodyDigest null.
    /// </summary>
    internal const string Columns =
        "id, created_at, status, device_id, game_id, package, paypal_account, email, item_name, item_value, amount, config_version, achievements, reason, decided_at";

    // Any fixed number: every server process upgrading at the same moment waits for the first one.
    private const long SchemaLockKey = 0x6b69626f_72657677;

    /// <summary>
    /// Created and owned by this instance. Commands made from it borrow a pooled connection for one
    /// execution and give it back when disposed.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;

    public PostgresReviewStore(string connectionString)
    {
        // Building the pool opens no connection, so an unreachable server first shows up in
        // InitializeAsync rather than here.
        _dataSource = CreateDataSource(connectionString);
    }

    /// <summary>The pooled connections of this server's stores on one database.</summary>
    internal static NpgsqlDataSource CreateDataSource(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // The store changes no session state, so a pooled connection need not be reset when it returns; kept
        // sessions also keep their prepared statements and the add function's plans (a connection string's own
        // Max Auto Prepare wins).
        settings.NoResetOnClose = true;
        // Zero is what an unset value reads as, so 0 becomes 16 while a setting of 5 stays 5.
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 16;
        return builder.Build();
    }

    /// <summary>
    /// True when <paramref name="connectionString"/> reads as a PostgreSQL connection string that names a host
    /// (a name, an address or a socket folder); false for anything else, such as a stray file path.
    /// </summary>
    public static bool IsConnectionString(string? connectionString)
    {
        // Blank text would parse as a connection string with no settings, so it is turned down
        // before the parser sees it.
        if (string.IsNullOrWhiteSpace(connectionString))
            return false;
        try
        {
            // Parsing alone is not enough: "Database=reviews" is well formed but names no host, so
            // it gives false.
            return !string.IsNullOrWhiteSpace(new NpgsqlConnectionStringBuilder(connectionString).Host);
        }
        catch (ArgumentException)
        {
            // The parser throws ArgumentException for text that is not key=value pairs and for
            // keywords it does not know; both mean "not a connection string" here.
            return false;
        }
    }

    /// <summary>Host and database of a connection string, for log lines: never its password.</summary>
    public static string Describe(string connectionString)
    {
        // Nothing is caught here, so malformed text throws; pass a string that IsConnectionString
        // accepts. Without a database name the user name is shown, since PostgreSQL connects to
        // the database named after the user: "Host=db;Username=app" gives "PostgreSQL
        // db:5432/app".
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database ?? b.Username}";
    }

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        // One connection is held for the whole upgrade, because the schema lock belongs to a
        // database session: taking it, changing the tables and releasing it must happen on the
        // same one.
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await WithSchemaLockAsync(connection, () => UpgradeAsync(connection, cancellationToken), cancellationToken);
    }

    /// <summary>
    /// Runs <paramref name="change"/> while holding the schema lock of the database, which every server process
    /// changing tables takes: two of them starting at the same moment would otherwise create the same table twice.
    /// </summary>
    internal static async Task WithSchemaLockAsync(NpgsqlConnection connection, Func<Task> change, CancellationToken cancellationToken)
    {
        // This is a session lock, not a transaction lock, so it outlives the commit inside the
        // change and lasts until it is released below. The call blocks while another session holds
        // the lock; if the wait is cancelled or times out, it throws and the change does not run.
        await using (var take = new NpgsqlCommand("SELECT pg_advisory_lock(@key)", connection))
        {
            take.Parameters.AddWithValue("key", SchemaLockKey);
            await take.ExecuteNonQueryAsync(cancellationToken);
        }
        // The try starts only once the lock is held, so a failed attempt to take it does not lead
        // to a release.
        try
        {
            await change();
        }
        finally
        {
            // The release must be explicit: pooled connections are not reset on return, so a lock
            // left behind would stay with the idle session and block the next process that
            // upgrades.
            await using var release = new NpgsqlCommand("SELECT pg_advisory_unlock(@key)", connection);
            release.Parameters.AddWithValue("key", SchemaLockKey);
            // The caller's token is left out on purpose: a cancelled start must still give the
            // lock back.
            await release.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    /// <summary>
    /// Runs under the schema lock, so the version read here cannot be changed by another server
    /// before the commit.
    /// </summary>
    private static async Task UpgradeAsync(NpgsqlConnection connection, CancellationToken cancellationToken)
    {
        // PostgreSQL can roll back table changes, so the steps and the new version number take
        // effect together. An exception before the commit disposes the transaction, which undoes
        // everything, and the next start begins again from the old version.
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using var command = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
        command.CommandText = "SELECT max(version) FROM schema_version";
        // On an empty table max() yields a database null, which is not an int, so a fresh database
        // counts as version 0.
        var found = await command.ExecuteScalarAsync(cancellationToken) is int v ? v : 0;
        // Checked before any step runs: with a known version of 2, a database at 3 throws and the
        // transaction rolls back untouched.
        if (found > ReviewSchema.Version)
            throw ReviewSchema.TooNew(found);
        // Steps run in array order, so they must be listed by ascending version. A database at 0
        // runs the step for 2; one already at 2 skips it.
        foreach (var (version, sql) in Upgrades)
        {
            if (version <= found)
                continue;
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        // Skipped when the database is current, so an ordinary start writes no row.
        if (found < ReviewSchema.Version)
        {
            // Deleting first keeps the table at a single row. The number written is
            // ReviewSchema.Version, not that of the last step, so a new step and that constant
            // must be raised together.
            command.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version)";
            command.Parameters.AddWithValue("version", ReviewSchema.Version);
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Each step takes a database from the version before it to its own. No PostgreSQL database was made
    /// before body digests were kept, so the first step makes version 2 whole; later versions append steps.
    /// </summary>
    private static readonly (int Version, string Sql)[] Upgrades =
    [
        (2, """
            CREATE TABLE reviews (
                id             text        NOT NULL PRIMARY KEY,
                created_at     timestamptz NOT NULL,
                status         text        NOT NULL CHECK (status IN ('pending', 'approved', 'rejected')),
                device_id      text        NOT NULL,
                game_id        text        NOT NULL,
                package        text        NOT NULL,
                paypal_account text        NOT NULL,
                email          text        NOT NULL,
                item_name      text        NOT NULL,
                item_value     integer     NOT NULL,
                amount         bigint      NOT NULL,
                config_version text        NOT NULL,
                achievements   text        NOT NULL,
                reason         text,
                decided_at     timestamptz,
                body_digest    text
            );
            -- At most one pending request per device and item: the SDK books every accepted answer.
            CREATE UNIQUE INDEX reviews_one_pending ON reviews (device_id, item_name) WHERE status = 'pending';
            CREATE INDEX reviews_by_status ON reviews (status, created_at);
            -- A device's own requests, newest first.
            CREATE INDEX reviews_by_device ON reviews (device_id, created_at, id);
            -- Unique, so that two racing copies of one body can never both be stored.
            CREATE UNIQUE INDEX reviews_by_body ON reviews (body_digest);

            -- The checks and the insert of one request, in one call. The lock (held to the end of the call's
            -- transaction) puts the requests of one device in a row across every server process, so the sum
            -- of its pending requests cannot change between the check and the insert.
            CREATE FUNCTION reviews_add_pending(
                p_id text, p_created_at timestamptz, p_device_id text, p_game_id text, p_package text,
                p_paypal_account text, p_email text, p_item_name text, p_item_value integer, p_amount bigint,
                p_config_version text, p_achievements text, p_body_digest text,
                OUT outcome text, OUT review_id text)
            LANGUAGE plpgsql AS $$
            DECLARE
                pending_cents bigint;
                item_pending boolean;
            BEGIN
                PERFORM pg_advisory_xact_lock(hashtextextended(p_device_id, 0));
                IF p_body_digest IS NOT NULL THEN
                    SELECT r.id INTO review_id FROM reviews r WHERE r.body_digest = p_body_digest;
                    IF FOUND THEN
                        outcome := 'replayed';
                        RETURN;
                    END IF;
                END IF;
                SELECT COALESCE(SUM(r.item_value), 0), COALESCE(bool_or(r.item_name = p_item_name), false)
                  INTO pending_cents, item_pending
                  FROM reviews r WHERE r.device_id = p_device_id AND r.status = 'pending';
                IF item_pending THEN
                    outcome := 'already_pending';
                    RETURN;
                END IF;
                -- A balance is checked against everything the device has asked for and not yet had decided.
                IF pending_cents > p_amount - p_item_value THEN
                    outcome := 'over_balance';
                    RETURN;
                END IF;
                INSERT INTO reviews (id, created_at, status, device_id, game_id, package, paypal_account, email,
                                     item_name, item_value, amount, config_version, achievements, body_digest)
                VALUES (p_id, p_created_at, 'pending', p_device_id, p_game_id, p_package, p_paypal_account, p_email,
                        p_item_name, p_item_value, p_amount, p_config_version, p_achievements, p_body_digest)
                ON CONFLICT DO NOTHING;
                IF FOUND THEN
                    outcome := 'added';
                    review_id := p_id;
                    RETURN;
                END IF;
                -- Only a copy of the body or an id already taken gets here; the device lock rules out the rest.
                SELECT r.id INTO review_id FROM reviews r WHERE r.body_digest = p_body_digest;
                outcome := CASE WHEN FOUND THEN 'replayed' ELSE 'already_pending' END;
            END
            $$;
            """),
    ];

    /// <summary>
    /// The database function looks for a replayed body first, then for a pending request for the
    /// same item, then at the balance. A resent body therefore gets the id of its stored request
    /// even when that item is still pending. For the balance, with amount 1000 and an item of 300,
    /// pending requests of 700 pass (700 &gt; 700 is false) and 701 are refused.
    /// </summary>
    public async Task<PendingResult> AddPendingAsync(ReviewRecord review, CancellationToken cancellationToken = default)
    {
        // The function writes 'pending' itself and takes no reason or decision time, so a decided
        // record would lose that data without notice.
        if (review.Status != ReviewStatus.Pending)
            throw new ArgumentException("only pending requests are added", nameof(review));
        // Sent without an explicit transaction, the statement is its own, so the device lock taken
        // inside the function is released as soon as the call ends.
        await using var command = _dataSource.CreateCommand(
            "SELECT outcome, review_id FROM reviews_add_pending(@id, @created_at, @device_id, @game_id, @package, @paypal_account, " +
            "@email, @item_name, @item_value, @amount, @config_version, @achievements, @body_digest)");
        var p = command.Parameters;
        p.AddWithValue("id", review.Id);
        // Stored also brings the offset to zero, which Npgsql requires when writing a timestamptz:
        // 12:00:00.1239 at +02:00 is sent as 10:00:00.123 UTC.
        p.AddWithValue("created_at", Stored(review.CreatedAt));
        p.AddWithValue("device_id", review.DeviceId);
        p.AddWithValue("game_id", review.GameId);
        p.AddWithValue("package", review.Package);
        p.AddWithValue("paypal_account", review.PaypalAccount);
        p.AddWithValue("email", review.Email);
        p.AddWithValue("item_name", review.ItemName);
        p.AddWithValue("item_value", review.ItemValue);
        p.AddWithValue("amount", review.Amount);
        p.AddWithValue("config_version", review.ConfigVersion);
        p.AddWithValue("achievements", review.Achievements);
        // The type is given because a null value offers none to infer. A null digest skips the
        // replay check, and the unique index lets many rows have one, since it treats nulls as
        // distinct.
        p.Add(new NpgsqlParameter("body_digest", NpgsqlDbType.Text) { Value = (object?)review.BodyDigest ?? DBNull.Value });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // A function with OUT parameters returns exactly one row, so the result of the read needs
        // no check.
        await reader.ReadAsync(cancellationToken);
        // The function leaves review_id null when it refuses a request, so the null test must come
        // before GetString, which throws on a null.
        var id = reader.IsDBNull(1) ? null : reader.GetString(1);
        // These words are the ones the SQL function assigns to outcome; a new one there needs an
        // arm here, or the call throws.
        return reader.GetString(0) switch
        {
            "added" => new PendingResult(PendingOutcome.Added, id),
            "replayed" => new PendingResult(PendingOutcome.Replayed, id),
            "already_pending" => new PendingResult(PendingOutcome.AlreadyPending, null),
            "over_balance" => new PendingResult(PendingOutcome.OverBalance, null),
            var other => throw new InvalidOperationException($"unexpected outcome \"{other}\" from the database"),
        };
    }

    public async Task<string?> FindByDigestAsync(string bodyDigest, CancellationToken cancellationToken = default)
    {
        // The unique index on body_digest allows at most one match. With no match the scalar is
        // null, and so is the result.
        await using var command = _dataSource.CreateCommand("SELECT id FROM reviews WHERE body_digest = @digest");
        command.Parameters.AddWithValue("digest", bodyDigest);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public async Task<ReviewRecord?> GetAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand($"SELECT {Columns} FROM reviews WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadRecord(reader) : null;
    }

    public async Task<IReadOnlyList<ReviewRecord>> ListAsync(ReviewStatus? status, int limit, CancellationToken cancellationToken = default)
    {
        // A null status makes the first condition true for every row, which switches the filter
        // off. Ordering by id as well settles ties between requests created in the same
        // millisecond, so a limit cuts the list at the same place each time.
        await using var command = _dataSource.CreateCommand($"""
            SELECT {Columns} FROM reviews
            WHERE @status::text IS NULL OR status = @status::text
            ORDER BY created_at DESC, id DESC
            LIMIT @limit
            """);
        command.Parameters.Add(StatusParameter(status));
        command.Parameters.AddWithValue("limit", limit);
        var list = new List<ReviewRecord>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            list.Add(ReadRecord(reader));
        return list;
    }

    public async Task<IReadOnlyList<DeviceReview>> ListOfDeviceAsync(string gameId, string deviceId, int limit, CancellationToken cancellationToken = default)
    {
        // Only the columns a device sees: the addresses and achievements are the bulk of a row.
        await using var command = _dataSource.CreateCommand("""
            SELECT id, item_name, item_value, status, created_at, decided_at, reason FROM reviews
            WHERE device_id = @device AND game_id = @game
            ORDER BY created_at DESC, id DESC
            LIMIT @limit
            """);
        // Device and game must both match, so requests the same device made for another game stay
        // out.
        command.Parameters.AddWithValue("device", deviceId);
        command.Parameters.AddWithValue("game", gameId);
        command.Parameters.AddWithValue("limit", limit);
        // Only the starting capacity is capped: a limit of 20 reserves 20 places and 1000 reserves
        // 128, and the list grows if more rows arrive.
        var list = new List<DeviceReview>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // A row whose status does not parse is skipped here, whereas ReadRecord throws for one.
        while (await reader.ReadAsync(cancellationToken))
        {
            // The column types and the status check hold every row to its form.
            if (!ReviewStatusText.TryParse(reader.GetString(3), out var status))
                continue;
            // The positions follow this query's own SELECT list, not Columns: status is 3 here,
            // and only decided_at (5) and reason (6) can be null.
            list.Add(new DeviceReview(
                reader.GetString(0),
                reader.GetString(1),
                reader.GetInt32(2),
                status,
                reader.GetFieldValue<DateTimeOffset>(4),
                reader.IsDBNull(5) ? null : reader.GetFieldValue<DateTimeOffset>(5),
                reader.IsDBNull(6) ? null : reader.GetString(6)));
        }
        return list;
    }

    public async Task<long> CountAsync(ReviewStatus? status, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("SELECT COUNT(*) FROM reviews WHERE @status::text IS NULL OR status = @status::text");
        command.Parameters.Add(StatusParameter(status));
        // COUNT(*) returns one row even when nothing matches, and its bigint arrives as a long, so
        // neither the cast nor the null assertion can fail on an empty table.
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    /// <summary>
    /// Moves a pending request to approved or rejected, once. Repeating a decision, even the same
    /// one, changes nothing and returns NotPending, so the first reason and time stay.
    /// </summary>
    public async Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, DateTimeOffset at, CancellationToken cancellationToken = default)
    {
        if (decision == ReviewStatus.Pending)
            throw new ArgumentException("a decision is approved or rejected", nameof(decision));
        // The row lock makes a second decision wait for the first and then find the request no longer pending.
        await using var update = _dataSource.CreateCommand("""
            UPDATE reviews SET status = @status, reason = @reason, decided_at = @at
            WHERE id = @id AND status = 'pending'
            """);
        // The text must be one the table's status check allows, or the update fails with a
        // database error.
        update.Parameters.AddWithValue("status", decision.ToText());
        update.Parameters.Add(new NpgsqlParameter("reason", NpgsqlDbType.Text) { Value = (object?)reason ?? DBNull.Value });
        update.Parameters.AddWithValue("at", Stored(at));
        update.Parameters.AddWithValue("id", id);
        // The id is the primary key, so the update touches one row or none; one means this call
        // made the decision.
        if (await update.ExecuteNonQueryAsync(cancellationToken) == 1)
            return DecisionOutcome.Done;

        // The update reports zero rows both for an unknown id and for a request already decided;
        // this second query only tells the two apart.
        await using var exists = _dataSource.CreateCommand("SELECT 1 FROM reviews WHERE id = @id");
        exists.Parameters.AddWithValue("id", id);
        return await exists.ExecuteScalarAsync(cancellationToken) is null ? DecisionOutcome.NotFound : DecisionOutcome.NotPending;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    public void Dispose() => _dataSource.Dispose();

    private static NpgsqlParameter StatusParameter(ReviewStatus? status) =>
        new("status", NpgsqlDbType.Text) { Value = (object?)status?.ToText() ?? DBNull.Value };

    // Whole milliseconds in UTC, as the SQLite store keeps them, so that both give back the same times.
    internal static DateTimeOffset Stored(DateTimeOffset at) => DateTimeOffset.FromUnixTimeMilliseconds(at.ToUnixTimeMilliseconds());

    // The column types and the status check hold every value to its form, so no row reads as unreadable here.
    internal static ReviewRecord ReadRecord(NpgsqlDataReader r)
    {
        // Parsed ahead of the record because an unknown status has no enum value to stand for it;
        // throwing stops the whole read rather than returning a wrong status.
        if (!ReviewStatusText.TryParse(r.GetString(2), out var status))
            throw new InvalidDataException("a review row has a status outside the table's check");
        // Positions follow Columns. Only reason and decided_at may be null in the table, so they
        // alone are tested first. Unreadable keeps its empty default.
        return new ReviewRecord
        {
            Id = r.GetString(0),
            CreatedAt = r.GetFieldValue<DateTimeOffset>(1),
            Status = status,
            DeviceId = r.GetString(3),
            GameId = r.GetString(4),
            Package = r.GetString(5),
            PaypalAccount = r.GetString(6),
            Email = r.GetString(7),
            ItemName = r.GetString(8),
            ItemValue = r.GetInt32(9),
            Amount = r.GetInt64(10),
            ConfigVersion = r.GetString(11),
            Achievements = r.GetString(12),
            Reason = r.IsDBNull(13) ? null : r.GetString(13),
            DecidedAt = r.IsDBNull(14) ? null : r.GetFieldValue<DateTimeOffset>(14),
        };
    }
}
