/*
 * Stores review requests in one SQLite table and tells the sender of each whether it was added,
 * replayed, already pending or over balance. InitializeAsync comes first: it creates or upgrades
 * the schema and then starts the writer task. AddPendingAsync puts a request on a channel and
 * waits on its completion source, which WriteBatchesAsync completes once the batch has committed.
 * Lookups, lists and decisions bypass the channel and open connections of their own. DisposeAsync
 * closes the channel and waits until the writer has worked through what was queued.
 */
using System.Threading.Channels;
using CashOutServer.Security;
using Microsoft.Data.Sqlite;

namespace CashOutServer.Reviews;

/// <summary>
/// Review requests in an embedded SQLite database. Inserts go through one writer that commits them in
/// batches: SQLite has a single write lock, so one writer with group commits keeps a full sync per
/// commit affordable under load. Reads and decisions use their own pooled connections.
/// </summary>
public sealed class SqliteReviewStore : IReviewStore, IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Bounds how many requests share one transaction, and so how many fail together. The writer's
    /// results array has this size too.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>The columns <see cref="ReadRecord"/> reads, in its order.</summary>
    internal const string Columns =
        "id, created_at, status, device_id, game_id, package, paypal_account, email, item_name, item_value, amount, config_version, achievements, reason, decided_at";

    private readonly string _connectionString;
    private readonly string _synchronous;
    /// <summary>
    /// Unbounded, so a write is refused only after the channel has been completed. SingleReader
    /// holds because the batch loop and the clean-up in WriteLoopAsync run one after the other in
    /// the same task.
    /// </summary>
    private readonly Channel<PendingInsert> _queue = Channel.CreateUnbounded<PendingInsert>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Null until InitializeAsync has finished, which is how AddPendingAsync tells whether the
    /// store is ready.
    /// </summary>
    private Task? _writer;

    /// <param name="databasePath">The database file; its folder is created when missing.</param>
    /// <param name="synchronous">SQLite "synchronous" level of the writer: FULL, NORMAL or OFF.</param>
    public SqliteReviewStore(string databasePath, string synchronous = "FULL")
    {
        DatabasePath = databasePath;
        // Case does not matter, so "normal" gives NORMAL. EXTRA is accepted but runs as FULL. An
        // unknown word fails here, at construction, and not later in the writer task.
        _synchronous = synchronous.ToUpperInvariant() switch
        {
            "FULL" or "EXTRA" => "FULL",
            "NORMAL" => "NORMAL",
            "OFF" => "OFF",
            _ => throw new ArgumentException($"unknown synchronous level \"{synchronous}\"", nameof(synchronous)),
        };
        // This mode creates the database file when it is missing. A command that finds the
        // database locked keeps trying for up to 30 seconds.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string DatabasePath { get; }

    /// <summary>
    /// Can be called again: the schema steps repeat without harm and the writer is started once. If
    /// a step throws, the schema changes roll back and no writer starts, so AddPendingAsync keeps
    /// refusing.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        // A bare name such as "reviews.db" has an empty folder part and needs no folder. For a
        // path with one, the folder must exist before the first open, because SQLite creates the
        // file but not its directory.
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
            PrivateFiles.CreateFolder(folder);
        PrivateFiles.PrepareDatabase(DatabasePath);

        await using (var connection = await OpenAsync(cancellationToken))
        {
            await using var command = connection.CreateCommand();
            // Write-ahead logging lets reads go on while the writer commits. SQLite cannot enter
            // this mode inside a transaction, so it is set before one begins; the mode is then
            // kept in the file.
            command.CommandText = "PRAGMA journal_mode = WAL";
            await command.ExecuteNonQueryAsync(cancellationToken);
            // Immediate: the operator commands may open the file at the same moment as the server.
            await using var transaction = connection.BeginTransaction(deferred: false);
            command.Transaction = transaction;
            command.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
            await command.ExecuteNonQueryAsync(cancellationToken);
            command.CommandText = "SELECT MAX(version) FROM schema_version";
            // MAX over an empty table gives NULL, which is not a long, so a new file and one
            // without a recorded version both count as 0.
            var found = await command.ExecuteScalarAsync(cancellationToken) is long v ? (int)v : 0;
            // Checked before the reviews table is touched. The throw leaves the transaction
            // uncommitted, so a database from a newer version stays as it was.
            if (found > ReviewSchema.Version)
                throw ReviewSchema.TooNew(found);

            // Every step below is safe to run again, so a file from before the version table (which has none)
            // is brought up to date by running them all.
            command.CommandText = """
                CREATE TABLE IF NOT EXISTS reviews (
                    id             TEXT    NOT NULL PRIMARY KEY,
                    created_at     INTEGER NOT NULL,
                    status         TEXT    NOT NULL CHECK (status IN ('pending', 'approved', 'rejected')),
                    device_id      TEXT    NOT NULL,
                    game_id        TEXT    NOT NULL,
                    package        TEXT    NOT NULL,
                    paypal_account TEXT    NOT NULL,
                    email          TEXT    NOT NULL,
                    item_name      TEXT    NOT NULL,
                    item_value     INTEGER NOT NULL,
                    amount         INTEGER NOT NULL,
                    config_version TEXT    NOT NULL,
                    achievements   TEXT    NOT NULL,
                    reason         TEXT,
                    decided_at     INTEGER,
                    body_digest    TEXT
                );
                -- At most one pending request per device and item: the SDK books every accepted answer.
                CREATE UNIQUE INDEX IF NOT EXISTS reviews_one_pending ON reviews (device_id, item_name) WHERE status = 'pending';
                CREATE INDEX IF NOT EXISTS reviews_by_status ON reviews (status, created_at);
                -- A device asks for its own requests, newest first.
                CREATE INDEX IF NOT EXISTS reviews_by_device ON reviews (device_id, created_at, id);
                """;
            await command.ExecuteNonQueryAsync(cancellationToken);

            // Databases made before body digests were kept get the column; their old rows keep NULL.
            command.CommandText = "SELECT COUNT(*) FROM pragma_table_info('reviews') WHERE name = 'body_digest'";
            // SQLite's ADD COLUMN has no IF NOT EXISTS, so the column is looked up first. A table
            // just created above already has it and skips this.
            if ((long)(await command.ExecuteScalarAsync(cancellationToken))! == 0)
            {
                command.CommandText = "ALTER TABLE reviews ADD COLUMN body_digest TEXT";
                await command.ExecuteNonQueryAsync(cancellationToken);
            }
            // Unique, so that two racing copies of one body can never both be stored.
            command.CommandText = "CREATE UNIQUE INDEX IF NOT EXISTS reviews_by_body ON reviews (body_digest)";
            // The index names body_digest, so it can only be built after the column is there.
            // SQLite treats NULLs in a unique index as different from each other, so any number of
            // rows may lack a digest.
            await command.ExecuteNonQueryAsync(cancellationToken);

            // The old row is deleted first so that the table holds a single version. When the file
            // is already current, nothing is written.
            if (found < ReviewSchema.Version)
            {
                command.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($version)";
                command.Parameters.AddWithValue("$version", ReviewSchema.Version);
                await command.ExecuteNonQueryAsync(cancellationToken);
            }
            transaction.Commit();
        }

        // Started only after the commit, because the writer's statements need the finished schema.
        // The caller's token covers the initialisation alone; cancelling it later must not end the
        // writer.
        _writer ??= Task.Run(WriteLoopAsync, CancellationToken.None);
    }

    /// <summary>
    /// Queues a request and returns a task that ends when its batch has committed or failed. A
    /// refusal is an ordinary result, not an exception.
    /// </summary>
    public Task<PendingResult> AddPendingAsync(ReviewRecord review, CancellationToken cancellationToken = default)
    {
        if (_writer is null)
            throw new InvalidOperationException("the store is not initialised");
        if (review.Status != ReviewStatus.Pending)
            throw new ArgumentException("only pending requests are added", nameof(review));
        var pending = new PendingInsert(review);
        // On an unbounded channel this fails only after completion, which happens on disposal or
        // when the writer has died.
        if (!_queue.Writer.TryWrite(pending))
            throw new InvalidOperationException("the review writer has stopped");
        // Cancelling ends the wait, not the work: the request stays queued and may still be
        // stored. If the caller sends the same body digest again, it then gets Replayed with the
        // id of the stored row.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    /// <summary>
    /// The unique index allows at most one row per digest. A request still waiting in the queue is
    /// not found here; the writer repeats the check before it inserts.
    /// </summary>
    public async Task<string?> FindByDigestAsync(string bodyDigest, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM reviews WHERE body_digest = $digest";
        command.Parameters.AddWithValue("$digest", bodyDigest);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    /// <summary>
    /// Returns null when no review has the id.
    /// </summary>
    public async Task<ReviewRecord?> GetAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM reviews WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadRecord(reader) : null;
    }

    /// <summary>
    /// A null status lists all of them: NULL is bound, the first half of the condition is then
    /// true, and the second no longer matters.
    /// </summary>
    public async Task<IReadOnlyList<ReviewRecord>> ListAsync(ReviewStatus? status, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT {Columns} FROM reviews
            WHERE $status IS NULL OR status = $status
            ORDER BY created_at DESC, id DESC
            LIMIT $limit
            """;
        command.Parameters.AddWithValue("$status", (object?)status?.ToText() ?? DBNull.Value);
        command.Parameters.AddWithValue("$limit", limit);
        var list = new List<ReviewRecord>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            list.Add(ReadRecord(reader));
        return list;
    }

    /// <summary>
    /// The limit is applied by SQL before unreadable rows are dropped, so the list can be shorter
    /// than the limit even when the device has more requests.
    /// </summary>
    public async Task<IReadOnlyList<DeviceReview>> ListOfDeviceAsync(string gameId, string deviceId, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // Only the columns a device sees: the addresses and achievements are the bulk of a row.
        command.CommandText = """
            SELECT id, item_name, item_value, status, created_at, decided_at, reason FROM reviews
            WHERE device_id = $device AND game_id = $game
            ORDER BY created_at DESC, id DESC
            LIMIT $limit
            """;
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$game", gameId);
        command.Parameters.AddWithValue("$limit", limit);
        // The capacity is capped at 128 so that a large limit does not reserve memory up front.
        // The limit must not be negative, since a list cannot be created with a negative capacity.
        var list = new List<DeviceReview>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            if (ReadDeviceReview(reader) is { } review)
                list.Add(review);
        }
        return list;
    }

    // A row edited by hand into something unreadable is not the device's business: it is left out.
    private static DeviceReview? ReadDeviceReview(SqliteDataReader r)
    {
        // SQLite column types do not bind what a cell holds, so each value is tested for its
        // actual type. The ranges are tested before the cast to int and the time conversion,
        // because the cast would silently wrap and the conversion would throw.
        if (r.GetValue(0) is not string id || r.GetValue(1) is not string item
            || r.GetValue(2) is not long value || value is < int.MinValue or > int.MaxValue
            || !ReviewStatusText.TryParse(r.GetValue(3) as string, out var status)
            || r.GetValue(4) is not long created || created < MinUnixMilliseconds || created > MaxUnixMilliseconds)
        {
            return null;
        }
        // An unreadable decision time becomes null, as for an undecided request, and does not cost
        // the device the whole row.
        DateTimeOffset? decided = r.GetValue(5) is long d && d >= MinUnixMilliseconds && d <= MaxUnixMilliseconds
            ? DateTimeOffset.FromUnixTimeMilliseconds(d)
            : null;
        return new DeviceReview(id, item, (int)value, status, DateTimeOffset.FromUnixTimeMilliseconds(created), decided, r.GetValue(6) as string);
    }

    /// <summary>
    /// Binds a null status as NULL to count all rows, as ListAsync does. COUNT gives exactly one
    /// row with an integer, even on an empty table, so the cast holds.
    /// </summary>
    public async Task<long> CountAsync(ReviewStatus? status, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reviews WHERE $status IS NULL OR status = $status";
        command.Parameters.AddWithValue("$status", (object?)status?.ToText() ?? DBNull.Value);
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    /// <summary>
    /// Decides a review without writing an audit row; SqliteConsoleStore.DecideAsync is the one
    /// that records the operator. A single UPDATE is atomic by itself, so of two callers deciding
    /// the same review only one sees a changed row.
    /// </summary>
    public async Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, DateTimeOffset at, CancellationToken cancellationToken = default)
    {
        if (decision == ReviewStatus.Pending)
            throw new ArgumentException("a decision is approved or rejected", nameof(decision));
        await using var connection = await OpenAsync(cancellationToken);
        await using var update = connection.CreateCommand();
        update.CommandText = """
            UPDATE reviews SET status = $status, reason = $reason, decided_at = $at
            WHERE id = $id AND status = 'pending'
            """;
        update.Parameters.AddWithValue("$status", decision.ToText());
        update.Parameters.AddWithValue("$reason", (object?)reason ?? DBNull.Value);
        update.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        update.Parameters.AddWithValue("$id", id);
        if (await update.ExecuteNonQueryAsync(cancellationToken) == 1)
            return DecisionOutcome.Done;

        // Nothing was updated, so the id is either unknown or no longer pending; this lookup
        // decides which answer to give.
        await using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT 1 FROM reviews WHERE id = $id";
        exists.Parameters.AddWithValue("$id", id);
        return await exists.ExecuteScalarAsync(cancellationToken) is null ? DecisionOutcome.NotFound : DecisionOutcome.NotPending;
    }

    /// <summary>
    /// Requests already queued are still written: completing the channel refuses new ones, and the
    /// writer ends after emptying it. Awaiting the writer does not throw, because WriteLoopAsync
    /// passes its errors to the waiting callers. A second call does no harm.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        if (_writer is not null)
            await _writer;
        // Closes idle connections so the process lets go of the file. This covers all SQLite pools
        // in the process, the console store's included.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Blocks the calling thread until the queue has been written, so it can take as long as the
    /// remaining batches do.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// The caller disposes the connection, which returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    /// <summary>
    /// Errors within a batch are dealt with in WriteBatchesAsync, and the loop goes on. What
    /// arrives here is a failure outside a batch, such as the connection not opening, and it ends
    /// the writer for good.
    /// </summary>
    private async Task WriteLoopAsync()
    {
        try
        {
            await WriteBatchesAsync();
        }
        catch (Exception e)
        {
            // The writer cannot go on (the database went away): refuse new work and fail what waits.
            _queue.Writer.TryComplete(e);
            // The channel was completed just above, so nothing new can arrive and this loop is
            // sure to empty it. Without it, callers already queued would wait forever.
            while (_queue.Reader.TryRead(out var pending))
                pending.Done.TrySetException(e);
        }
    }

    /// <summary>
    /// Runs for the life of the store on one connection, reusing three commands whose text stays
    /// fixed while their parameter values change for each request.
    /// </summary>
    private async Task WriteBatchesAsync()
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        await using (var pragma = connection.CreateCommand())
        {
            // A level named by our own code, never by a request.
            pragma.CommandText = "PRAGMA synchronous = " + _synchronous;
            // The synchronous level belongs to a connection and is not stored in the file, so it
            // has to be set on the one that writes.
            pragma.ExecuteNonQuery();
        }

        await using var insert = connection.CreateCommand();
        // The values must follow the order of Columns, with the digest last. A new row has no
        // reason and no decision time, hence the two NULLs.
        insert.CommandText = $"""
            INSERT INTO reviews ({Columns}, body_digest)
            VALUES ($id, $created_at, 'pending', $device_id, $game_id, $package, $paypal_account, $email,
                    $item_name, $item_value, $amount, $config_version, $achievements, NULL, NULL, $body_digest)
            ON CONFLICT DO NOTHING
            """;
        // The order here fixes the positions p[0] to p[12] filled below. Status, reason and
        // decided_at are literals in the statement and have no entry.
        string[] names = ["$id", "$created_at", "$device_id", "$game_id", "$package", "$paypal_account", "$email",
            "$item_name", "$item_value", "$amount", "$config_version", "$achievements", "$body_digest"];
        // ToArray matters: Select is lazy, and going through it again would add the parameters a
        // second time.
        var p = names.Select(n => insert.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();

        // This writer is the only one that inserts, so a check made here still holds when its insert runs.
        await using var byDigest = connection.CreateCommand();
        // Runs on the writer's connection, so it also sees rows inserted earlier in the same
        // uncommitted batch. Two copies of one body in a batch therefore give one Added and one
        // Replayed.
        byDigest.CommandText = "SELECT id FROM reviews WHERE body_digest = $digest";
        var digest = byDigest.Parameters.Add(new SqliteParameter { ParameterName = "$digest" });
        await using var pendingOfDevice = connection.CreateCommand();
        // Gives the total value of the device's pending items, across all games, and 1 or 0 for
        // whether this item is among them. Both aggregates are NULL when nothing is pending, which
        // COALESCE turns into 0.
        pendingOfDevice.CommandText = """
            SELECT COALESCE(SUM(item_value), 0), COALESCE(MAX(item_name = $item), 0)
            FROM reviews WHERE device_id = $device AND status = 'pending'
            """;
        var pendingDevice = pendingOfDevice.Parameters.Add(new SqliteParameter { ParameterName = "$device" });
        var pendingItem = pendingOfDevice.Parameters.Add(new SqliteParameter { ParameterName = "$item" });

        var batch = new List<PendingInsert>(MaxBatch);
        var results = new PendingResult[MaxBatch];

        // Returns why a request may not be stored, or null when it may. It has to run inside the
        // batch's transaction, so that it counts requests accepted moments earlier in the same
        // batch.
        PendingOutcome? Refusal(ReviewRecord r)
        {
            pendingDevice.Value = r.DeviceId;
            pendingItem.Value = r.ItemName;
            using var pending = pendingOfDevice.ExecuteReader();
            // An aggregate without GROUP BY gives exactly one row, so the result needs no check.
            pending.Read();
            // A balance is checked against everything the device has asked for and not yet had decided.
            var pendingCents = pending.GetInt64(0);
            // A repeated item is reported as AlreadyPending even if the balance would fail too.
            // With an amount of 1000 and an item of 300, up to 700 may already be pending; 701 is
            // over. With nothing pending, an item of 300 against 200 is refused as well, since 0 >
            // -100.
            return pending.GetInt64(1) != 0 ? PendingOutcome.AlreadyPending
                : pendingCents > r.Amount - r.ItemValue ? PendingOutcome.OverBalance
                : null;
        }
        var reader = _queue.Reader;
        // Ends the loop once the channel is completed and empty, so work queued before disposal is
        // still handled.
        while (await reader.WaitToReadAsync())
        {
            // Takes what is waiting and does not hold out for a full batch. A lone request commits
            // by itself, while 300 waiting requests go as 256 and then 44.
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
                batch.Add(next);
            try
            {
                // Begins as a write transaction, so decisions made on other connections cannot
                // change the pending rows between a check and its insert.
                using var transaction = connection.BeginTransaction();
                // Microsoft.Data.Sqlite refuses to run a command that does not carry its
                // connection's open transaction, so all three are set for each batch.
                insert.Transaction = transaction;
                byDigest.Transaction = transaction;
                pendingOfDevice.Transaction = transaction;
                for (var i = 0; i < batch.Count; i++)
                {
                    var r = batch[i].Review;
                    if (r.BodyDigest is not null)
                    {
                        digest.Value = r.BodyDigest;
                        // The replay check comes before Refusal. Otherwise a resent body would
                        // meet its own pending row and be answered AlreadyPending, without the id
                        // it was stored under. The earlier row counts whatever its status is now.
                        if (byDigest.ExecuteScalar() is string earlier)
                        {
                            results[i] = new PendingResult(PendingOutcome.Replayed, earlier);
                            continue;
                        }
                    }
                    // A refused request writes nothing and has no id to report, and the rest of
                    // the batch goes on.
                    if (Refusal(r) is { } refused)
                    {
                        results[i] = new PendingResult(refused, null);
                        continue;
                    }
                    p[0].Value = r.Id;
                    p[1].Value = r.CreatedAt.ToUnixTimeMilliseconds();
                    p[2].Value = r.DeviceId;
                    p[3].Value = r.GameId;
                    p[4].Value = r.Package;
                    p[5].Value = r.PaypalAccount;
                    p[6].Value = r.Email;
                    p[7].Value = r.ItemName;
                    p[8].Value = r.ItemValue;
                    p[9].Value = r.Amount;
                    p[10].Value = r.ConfigVersion;
                    p[11].Value = r.Achievements;
                    p[12].Value = (object?)r.BodyDigest ?? DBNull.Value;
                    // With DO NOTHING, a clash on a unique index yields 0 rows instead of an
                    // exception, so a single request cannot roll back the whole batch.
                    results[i] = insert.ExecuteNonQuery() == 1
                        ? new PendingResult(PendingOutcome.Added, r.Id)
                        : new PendingResult(PendingOutcome.AlreadyPending, null);
                }
                // Results are held back until the commit has succeeded, so nobody is told Added
                // for a row that could still be lost to a rollback.
                transaction.Commit();
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done.TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                // The whole batch rolled back: every caller hears of it, none is told "stored".
                foreach (var pending in batch)
                    pending.Done.TrySetException(e);
            }
            finally
            {
                // Drops the references to the finished transaction and empties the batch on
                // success and failure alike. The results array needs no clearing, because each
                // batch overwrites the entries it uses.
                insert.Transaction = null;
                byDigest.Transaction = null;
                pendingOfDevice.Transaction = null;
                batch.Clear();
            }
        }
    }

    /// <summary>
    /// Reads one row without trusting it: the file can be edited by hand, and one odd value must not stop the
    /// operator from seeing every other row. A value of the wrong type or out of range is named in
    /// <see cref="ReviewRecord.Unreadable"/>.
    /// </summary>
    internal static ReviewRecord ReadRecord(SqliteDataReader r)
    {
        // Stays null for a sound row, so the usual case creates no set.
        HashSet<string>? unreadable = null;
        var statusText = Text(2, nameof(ReviewRecord.Status));
        // Text has already named a status of the wrong type and returned an empty string; this
        // adds the ones that are text but not a known status.
        if (!ReviewStatusText.TryParse(statusText, out var status) && statusText.Length > 0)
            Bad(nameof(ReviewRecord.Status));
        // The numbers are positions in Columns, so reordering that list means changing them here.
        // An unreadable creation time falls back to the default date and is named in Unreadable.
        var record = new ReviewRecord
        {
            Id = Text(0, nameof(ReviewRecord.Id)),
            CreatedAt = Time(1, nameof(ReviewRecord.CreatedAt)) ?? default,
            Status = status,
            DeviceId = Text(3, nameof(ReviewRecord.DeviceId)),
            GameId = Text(4, nameof(ReviewRecord.GameId)),
            Package = Text(5, nameof(ReviewRecord.Package)),
            PaypalAccount = Text(6, nameof(ReviewRecord.PaypalAccount)),
            Email = Text(7, nameof(ReviewRecord.Email)),
            ItemName = Text(8, nameof(ReviewRecord.ItemName)),
            ItemValue = (int)Integer(9, int.MinValue, int.MaxValue, nameof(ReviewRecord.ItemValue)),
            Amount = Integer(10, long.MinValue, long.MaxValue, nameof(ReviewRecord.Amount)),
            ConfigVersion = Text(11, nameof(ReviewRecord.ConfigVersion)),
            Achievements = Text(12, nameof(ReviewRecord.Achievements)),
            Reason = r.IsDBNull(13) ? null : Text(13, nameof(ReviewRecord.Reason)),
            DecidedAt = r.IsDBNull(14) ? null : Time(14, nameof(ReviewRecord.DecidedAt)),
        };
        // The set is complete only after all fields have been read, so it is attached to a copy at
        // the end.
        return unreadable is null ? record : record with { Unreadable = unreadable };

        void Bad(string member) => (unreadable ??= new HashSet<string>(StringComparer.Ordinal)).Add(member);

        string Text(int i, string member)
        {
            if (r.GetValue(i) is string text)
                return text;
            Bad(member);
            return "";
        }

        // Accepts only a stored integer within the inclusive range; anything else gives 0 and is
        // named. An item value of 3000000000 is above int.MaxValue, so it comes back as 0 instead
        // of wrapping in the caller's cast.
        long Integer(int i, long min, long max, string member)
        {
            if (r.GetValue(i) is long value && value >= min && value <= max)
                return value;
            Bad(member);
            return 0;
        }

        DateTimeOffset? Time(int i, string member)
        {
            var ms = Integer(i, MinUnixMilliseconds, MaxUnixMilliseconds, member);
            // Asks the set whether the read failed, because the 0 that Integer returns is also a
            // valid time, the start of 1970. The range passed above keeps the conversion from
            // throwing.
            return unreadable?.Contains(member) == true ? null : DateTimeOffset.FromUnixTimeMilliseconds(ms);
        }
    }

    /// <summary>
    /// The limits DateTimeOffset can represent. ReadDeviceReview and ReadRecord test stored times
    /// against them before converting.
    /// </summary>
    private static readonly long MinUnixMilliseconds = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxUnixMilliseconds = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    /// <summary>
    /// Joins a queued request to the caller waiting for it. The writer must complete Done on every
    /// path, with a result or an exception, or that caller never returns.
    /// </summary>
    private sealed class PendingInsert(ReviewRecord review)
    {
        public ReviewRecord Review { get; } = review;

        /// <summary>
        /// Continuations run elsewhere. Otherwise the callers' code could run on the writer's
        /// thread inside TrySetResult and hold up the next batch.
        /// </summary>
        public TaskCompletionSource<PendingResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
