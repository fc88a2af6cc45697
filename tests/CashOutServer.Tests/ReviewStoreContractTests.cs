/*
 * Runs one table of named cases against both database engines, so that the two implementations
 * cannot drift apart. Each theory looks a case up by name and hands it a StoreUnderTest, from
 * which the case opens as many review stores and console stores as it needs, all on the same
 * database. Review builds the records, and QueueFixtureAsync seeds the seven requests that the
 * queue and audit cases share. A separate SQLite test opens a file of an older layout and checks
 * that the rules hold for its rows too.
 */
using CashOutServer.Reviews;
using CashOutServer.Tests.Support;
using Microsoft.Data.Sqlite;

namespace CashOutServer.Tests;

/// <summary>
/// What every review store and console store promises, as one table of cases run against SQLite and against
/// a real PostgreSQL server. The cases that race use two stores on one database, as two server processes would.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ReviewStoreContractTests(PostgresCluster cluster)
{
    /// <summary>
    /// The 123 milliseconds matter: a store that kept only whole seconds would fail the cases that
    /// compare times after reading back.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, 123, TimeSpan.Zero);

    /// <summary>
    /// An entry here is enough to run a case on both engines, since the theories draw their names
    /// from the keys. The name is also what the test run shows, so it states the promise being
    /// checked.
    /// </summary>
    private static readonly Dictionary<string, Func<StoreUnderTest, Task>> Cases = new()
    {
        ["an added request reads back with every field"] = AnAddedRequestReadsBackWithEveryField,
        ["a stored body digest answers its first id, whatever the status"] = AStoredDigestAnswersItsFirstId,
        ["one pending request per device and item until it is decided"] = OnePendingRequestPerDeviceAndItem,
        ["pending requests together stay within the reported balance"] = PendingRequestsStayWithinTheBalance,
        ["24 simultaneous copies of one body make one row"] = SimultaneousCopiesMakeOneRow,
        ["simultaneous items of one device stay within its balance"] = SimultaneousItemsStayWithinTheBalance,
        ["requests without a digest are not taken for copies"] = RequestsWithoutADigestAreNotCopies,
        ["a decision is taken once"] = ADecisionIsTakenOnce,
        ["simultaneous decisions: exactly one is taken"] = SimultaneousDecisionsTakeOne,
        ["lists are newest first, filtered and limited; counts per status"] = ListsAndCounts,
        ["reopening keeps the rows and records the schema version"] = ReopeningKeepsRowsAndVersion,
        ["a database of a newer schema version is refused"] = ANewerSchemaIsRefused,
        ["a device's own requests in one game: newest first, limited, with its decisions"] = ADevicesOwnRequests,
        ["the queue: pending oldest first, then decided newest first, with counts for its filter"] = TheQueueOrderFiltersAndCounts,
        ["queue pages of any size join up across the pending boundary"] = QueuePagesJoinUp,
        ["of operators deciding at once one wins, and only its decision is audited"] = OneOfManyDecisionsIsAudited,
        ["the audit log and a device's requests are newest first"] = TheAuditLogAndADevicesRequests,
        ["operator accounts: added once, listed by name, rehashed, removed"] = OperatorAccounts,
        ["the tables are made once by processes starting together"] = TablesAreMadeOnce,
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task TheSqliteStoreKeepsTheContract(string name)
    {
        // Each case gets its own engine, disposed even when an assertion throws, so rows and
        // counts do not carry over between cases.
        await using var engine = new StoreUnderTest.Sqlite();
        await Cases[name](engine);
    }

    [PostgresTheory]
    [MemberData(nameof(CaseNames))]
    public async Task ThePostgresStoreKeepsTheContract(string name)
    {
        // A database is created for each case. The cluster is shared, and cases reuse ids such as
        // "a", which would collide in a common database.
        await using var engine = new StoreUnderTest.Postgres(await cluster.CreateDatabaseAsync());
        await Cases[name](engine);
    }

    [Fact]
    public async Task ASqliteFileFromBeforeTheVersionTableOpensWithItsRows()
    {
        // No store is opened yet: opening one would create the current tables, and the old layout
        // has to be there first.
        await using var engine = new StoreUnderTest.Sqlite();
        // The first released layout: no body digests, no version table.
        await engine.ExecuteAsync("""
            CREATE TABLE reviews (
                id TEXT NOT NULL PRIMARY KEY, created_at INTEGER NOT NULL,
                status TEXT NOT NULL CHECK (status IN ('pending', 'approved', 'rejected')),
                device_id TEXT NOT NULL, game_id TEXT NOT NULL, package TEXT NOT NULL, paypal_account TEXT NOT NULL,
                email TEXT NOT NULL, item_name TEXT NOT NULL, item_value INTEGER NOT NULL, amount INTEGER NOT NULL,
                config_version TEXT NOT NULL, achievements TEXT NOT NULL, reason TEXT, decided_at INTEGER);
            CREATE UNIQUE INDEX reviews_one_pending ON reviews (device_id, item_name) WHERE status = 'pending';
            INSERT INTO reviews VALUES ('old-1', 1772600767000, 'pending', 'device-1', 'game-1', 'com.kibo.merge',
                'payer@example.com', 'player@example.org', 'g0', 1000, 1200, '1.0.0', '{}', NULL, NULL);
            """);

        // Opening is the step that upgrades the file; the checks below look at what it left
        // behind.
        var store = await engine.OpenAsync();

        Assert.Equal("device-1", (await store.GetAsync("old-1"))?.DeviceId);
        // The scalar comes back as an object holding a long, and boxed numbers are equal only when
        // their types match, hence the cast.
        Assert.Equal((long)ReviewSchema.Version, await engine.ScalarAsync("SELECT version FROM schema_version"));
        // The upgraded file keeps its rules: the old row still holds the item, and digests now count.
        Assert.Equal(PendingOutcome.AlreadyPending, (await store.AddPendingAsync(Review("new-1", digest: "d1"))).Outcome);
        // The old row has 1000 pending and the reported balance is 1200, so a value of 200 just
        // fits; the default of 1000 would be over balance.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("new-2", item: "g1", value: 200, digest: "d2"))).Outcome);
        // Item g2 is free but its 1000 would exceed the balance, with 1200 already pending. The
        // answer is still Replayed, because a known digest is recognised ahead of the balance
        // rule.
        Assert.Equal(new PendingResult(PendingOutcome.Replayed, "new-2"), await store.AddPendingAsync(Review("new-3", item: "g2", digest: "d2")));
        // Pooled SQLite connections keep their file open after they are closed; clearing the pools
        // lets go of it before the engine is disposed.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// The defaults leave room for a single pending request: two of 1000 exceed the balance of
    /// 1200, so a case that wants several for one device passes a larger amount. A null digest here
    /// means one derived from the id; a record with no digest at all is made with a "with"
    /// expression afterwards.
    /// </summary>
    private static ReviewRecord Review(
        string id, string device = "device-1", string item = "g0", int value = 1000, long amount = 1200, string? digest = null,
        DateTimeOffset? at = null) => new()
    {
        Id = id,
        CreatedAt = at ?? Now,
        Status = ReviewStatus.Pending,
        DeviceId = device,
        GameId = "game-1",
        Package = "com.kibo.merge",
        PaypalAccount = "payer@example.com",
        Email = "player@example.org",
        ItemName = item,
        ItemValue = value,
        Amount = amount,
        ConfigVersion = "1.0.0",
        Achievements = """{"KIBO_SDK_cash_amount-1":"1200"}""",
        BodyDigest = digest ?? $"digest-of-{id}",
    };

    /// <summary>Seven requests a to g of seven devices, newest last, and three of them decided.</summary>
    private static async Task<(IReviewStore Store, IConsoleStore Console)> QueueFixtureAsync(StoreUnderTest engine)
    {
        // Both interfaces are opened on the same database: requests enter through the review store
        // and are decided through the console store.
        var console = await engine.OpenConsoleAsync();
        var store = await engine.OpenAsync();
        (string Id, string Item, int MinutesAgo)[] rows =
        [
            ("a", "g0", 60 * 24 * 3), ("b", "g1", 60 * 24 * 2), ("c", "g0", 60 * 24), ("d", "g0", 90), ("e", "g1", 30), ("f", "g0", 10), ("g", "g0", 1),
        ];
        // Every request has a device of its own, so neither the one-pending rule nor the balance
        // can turn one away. Ages count back from Now, which makes "a" three days old and "g" one
        // minute old.
        foreach (var (id, item, minutes) in rows)
            Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review(id, device: "device-" + id, item: item, at: Now.AddMinutes(-minutes)))).Outcome);
        // This decision and the next carry the same time, so the cases also pin how a tie is
        // settled: "d" is expected ahead of "b".
        Assert.Equal(DecisionOutcome.Done, await console.DecideAsync("b", ReviewStatus.Approved, null, "alice", Now));
        Assert.Equal(DecisionOutcome.Done, await console.DecideAsync("d", ReviewStatus.Rejected, "duplicate", "bob", Now));
        // One second later than the other two, which puts "f" first among the decided. Pending
        // afterwards are a, c, e and g.
        Assert.Equal(DecisionOutcome.Done, await console.DecideAsync("f", ReviewStatus.Approved, null, "alice", Now.AddSeconds(1)));
        return (store, console);
    }

    private static async Task TheQueueOrderFiltersAndCounts(StoreUnderTest engine)
    {
        // The counts follow the item and day filters but not the status: "pending" lists four rows
        // and still counts 4, 2, 1. For the days 2 to 3 March, "c" and "b" match; "a" is from 1
        // March and "d" from the early hours of the 4th.
        var (_, console) = await QueueFixtureAsync(engine);
        (string Status, string Item, string From, string To, string Ids, long Pending, long Approved, long Rejected)[] filters =
        [
            // status, item, from day, to day (inclusive) → ids in order; counts pending, approved, rejected
            ("", "", "", "", "a c e g f d b", 4, 2, 1),
            ("pending", "", "", "", "a c e g", 4, 2, 1),
            ("approved", "", "", "", "f b", 4, 2, 1),
            ("", "g1", "", "", "e b", 1, 1, 0),
            ("", "g0", "2026-03-04", "", "g f d", 1, 1, 1),
            ("", "", "2026-03-02", "2026-03-03", "c b", 1, 1, 0),
            ("rejected", "g1", "", "", "", 1, 1, 0),
        ];
        foreach (var f in filters)
        {
            // Empty text in the table means no filter, and the status relies on TryParse refusing
            // it. The inclusive last day becomes an exclusive bound at the next midnight, so
            // "2026-03-03" takes in rows up to the end of that day.
            var filter = new QueueFilter
            {
                Status = ReviewStatusText.TryParse(f.Status, out var s) ? s : null,
                Item = f.Item.Length > 0 ? f.Item : null,
                From = f.From.Length > 0 ? Day(f.From) : null,
                Before = f.To.Length > 0 ? Day(f.To).AddDays(1) : null,
            };

            var page = await console.PageAsync(filter, 0, 100);

            // The filter row stands on both sides of the comparison only so that a failure message
            // shows which one broke. A status with no matching rows may be missing from the counts
            // and is read as zero.
            Assert.Equal((f, f.Ids, f.Pending, f.Approved, f.Rejected), (f, string.Join(' ', page.Rows.Select(r => r.Id)),
                page.Counts.GetValueOrDefault(ReviewStatus.Pending), page.Counts.GetValueOrDefault(ReviewStatus.Approved), page.Counts.GetValueOrDefault(ReviewStatus.Rejected)));
        }

        static DateTimeOffset Day(string day) => DateTimeOffset.Parse(day + "T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task QueuePagesJoinUp(StoreUnderTest engine)
    {
        var (_, console) = await QueueFixtureAsync(engine);

        // Pending and decided rows are ordered by different rules, so a page that spans both is
        // the delicate one. With size 3 the pages are "a c e", "g f d", "b" and an empty one; the
        // second crosses the boundary.
        foreach (var size in new[] { 1, 2, 3, 5 })
        {
            var seen = new List<string>();
            // Offsets run past the seven rows on purpose: a page beyond the end must be empty, not
            // repeat rows.
            for (var offset = 0; offset < 10; offset += size)
                seen.AddRange((await console.PageAsync(new QueueFilter(), offset, size)).Rows.Select(r => r.Id));
            Assert.Equal((size, "a c e g f d b"), (size, string.Join(' ', seen)));
        }
    }

    private static async Task OneOfManyDecisionsIsAudited(StoreUnderTest engine)
    {
        var (store, first) = await QueueFixtureAsync(engine);
        // Two consoles on one database, so the race cannot be settled by a lock held inside a
        // single store object.
        IConsoleStore[] consoles = [first, await engine.OpenConsoleAsync()];

        // Of the twelve attempts, numbers 0, 3, 6 and 9 approve and the rest reject. Each has its
        // own reason and operator with the same number, which lets the winner be identified
        // afterwards.
        var decisions = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            consoles[i % 2].DecideAsync("a", i % 3 == 0 ? ReviewStatus.Approved : ReviewStatus.Rejected, $"reason {i}", $"op{i}", Now))));

        Assert.Single(decisions, d => d == DecisionOutcome.Done);
        Assert.Equal(11, decisions.Count(d => d == DecisionOutcome.NotPending));
        // A losing attempt must leave no audit entry, so a single entry is expected although
        // twelve operators tried.
        var entry = Assert.Single(await consoles[1].ForReviewAsync("a"));
        var stored = (await store.GetAsync("a"))!;
        // The number is cut from the stored reason and rebuilt into the operator's name: "reason
        // 7" must go with "op7". This fails if the request and its audit entry came from different
        // attempts.
        Assert.Equal((stored.Status, stored.Reason, $"op{stored.Reason!["reason ".Length..]}"), (entry.Decision, entry.Reason, entry.Operator));
        Assert.Equal(DecisionOutcome.NotFound, await consoles[0].DecideAsync("nobody", ReviewStatus.Approved, null, "x", Now));
        // Pending is not a decision and is rejected as an argument, although "c" exists and is
        // still open. The next check makes sure that nothing was audited for it.
        await Assert.ThrowsAsync<ArgumentException>(() => consoles[0].DecideAsync("c", ReviewStatus.Pending, null, "x", Now));
        Assert.Empty(await consoles[0].ForReviewAsync("c"));
    }

    private static async Task TheAuditLogAndADevicesRequests(StoreUnderTest engine)
    {
        var (store, console) = await QueueFixtureAsync(engine);

        // The arguments are an offset and a limit, so the second call, starting at 1, skips the
        // newest entry.
        var recent = await console.RecentAsync(0, 10);
        var older = await console.RecentAsync(1, 10);

        // The log runs by time of decision, not by age of the request; "d" and "b" share a time,
        // and the one recorded later comes first.
        Assert.Equal(["f", "d", "b"], recent.Select(e => e.ReviewId));
        Assert.Equal(("bob", ReviewStatus.Rejected, "duplicate", Now), (recent[1].Operator, recent[1].Decision, recent[1].Reason, recent[1].At));
        Assert.Equal(["d", "b"], older.Select(e => e.ReviewId));
        // Item g1 is used because "a" still holds g0 for this device. The balance is raised to
        // 5000 because the two together make 2000, over the default 1200.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("a2", device: "device-a", item: "g1", amount: 5000))).Outcome);
        Assert.Equal(["a2", "a"], (await console.ByDeviceAsync("device-a", 10)).Select(r => r.Id));
        // A limit of one must keep the newer request, so ordering has to come before cutting.
        Assert.Equal(["a2"], (await console.ByDeviceAsync("device-a", 1)).Select(r => r.Id));
    }

    private static async Task OperatorAccounts(StoreUnderTest engine)
    {
        var console = await engine.OpenConsoleAsync();
        var at = Now;

        Assert.True(await console.AddAsync(new OperatorAccount("bob", "hash-b", at)));
        Assert.True(await console.AddAsync(new OperatorAccount("alice", "hash-a", at.AddMinutes(1))));
        // The capital letter tells the orderings apart: by bytes "Z" sorts before "a", while many
        // language collations would put Zed last.
        Assert.True(await console.AddAsync(new OperatorAccount("Zed", "hash-z", at)));
        // A taken name is answered with false, not an exception, and the read that follows shows
        // that the first hash was not overwritten.
        Assert.False(await console.AddAsync(new OperatorAccount("bob", "other", at)));

        Assert.Equal(new OperatorAccount("bob", "hash-b", at), await console.GetAsync("bob"));
        // Names are matched by exact case, on either engine.
        Assert.Null(await console.GetAsync("BOB"));
        // Byte order, whatever the database's collation.
        Assert.Equal(["Zed", "alice", "bob"], (await console.ListAsync()).Select(a => a.Name));
        Assert.True(await console.UpdateHashAsync("alice", "rehashed"));
        Assert.Equal("rehashed", (await console.GetAsync("alice"))?.PasswordHash);
        // Changing or removing an account that does not exist is reported as false; it neither
        // throws nor creates one.
        Assert.False(await console.UpdateHashAsync("nobody", "x"));
        Assert.True(await console.RemoveAsync("bob"));
        Assert.False(await console.RemoveAsync("bob"));
        Assert.Equal(["Zed", "alice"], (await console.ListAsync()).Select(a => a.Name));
    }

    private static async Task TablesAreMadeOnce(StoreUnderTest engine)
    {
        // Four processes' worth of stores on an empty database, all creating the tables at the same moment.
        var consoles = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(engine.OpenConsoleAsync)));

        // Written through one store and read through another, which shows that all four ended up
        // on the same tables.
        Assert.True(await consoles[3].AddAsync(new OperatorAccount("alice", "hash", Now)));
        Assert.Equal("alice", (await consoles[0].GetAsync("alice"))?.Name);
        // A single version row means that only one of the racing creators recorded the version.
        Assert.Equal(1, Convert.ToInt32(await engine.ScalarAsync("SELECT COUNT(*) FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture));
    }

    private static async Task AnAddedRequestReadsBackWithEveryField(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        // The accented letters test the text encoding, and the quote with SQL behind it must come
        // back as plain data with the table still there.
        var review = Review("r-1") with { Email = "pläyer+ünïcode@example.org", Achievements = """{"a":"'; DROP TABLE reviews; --"}""" };

        Assert.Equal(new PendingResult(PendingOutcome.Added, "r-1"), await store.AddPendingAsync(review));

        var stored = await store.GetAsync("r-1");
        Assert.NotNull(stored);
        // The digest is not returned with the record, so the expectation clears it; the lookup
        // below shows that it was stored. Unreadable is copied from the result to keep it out of
        // the equality check, and is then checked separately.
        Assert.Equal(review with { BodyDigest = null, Unreadable = stored.Unreadable }, stored);
        Assert.Empty(stored.Unreadable);
        Assert.Equal("r-1", await store.FindByDigestAsync("digest-of-r-1"));
        Assert.Null(await store.FindByDigestAsync("no-such-digest"));
        Assert.Null(await store.GetAsync("no-such-id"));
        // Requests enter the store as pending only; a record that already carries a decision is
        // refused as an argument.
        await Assert.ThrowsAsync<ArgumentException>(() => store.AddPendingAsync(Review("r-2") with { Status = ReviewStatus.Approved }));
    }

    private static async Task AStoredDigestAnswersItsFirstId(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("first", digest: "same"))).Outcome);

        // The second request also has the same device and item as the first, so AlreadyPending
        // would fit as well. The digest is looked at first, and a resend gets the original id
        // back.
        Assert.Equal(new PendingResult(PendingOutcome.Replayed, "first"), await store.AddPendingAsync(Review("second", digest: "same")));
        Assert.Equal(DecisionOutcome.Done, await store.DecideAsync("first", ReviewStatus.Rejected, "test", Now));
        // Once decided, the item is free again; the digest still answers the first request.
        Assert.Equal(new PendingResult(PendingOutcome.Replayed, "first"), await store.AddPendingAsync(Review("third", digest: "same")));
        // Null counts all statuses, so this shows that neither replay added a row.
        Assert.Equal(1, await store.CountAsync(null));
    }

    private static async Task OnePendingRequestPerDeviceAndItem(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        // With 5000 as the balance, the pending items of 1000 never come near it, and a refusal
        // here can only stem from the item rule.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("a", amount: 5000))).Outcome);

        // Unlike a replay, this outcome carries no id: the request held under the item is not this
        // one.
        Assert.Equal(new PendingResult(PendingOutcome.AlreadyPending, null), await store.AddPendingAsync(Review("b", amount: 5000)));
        // This request and the next each change one half of the key, first the device and then the
        // item, and either change is enough.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("c", device: "device-2", amount: 5000))).Outcome);
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("d", item: "g1", amount: 5000))).Outcome);
        Assert.Equal(DecisionOutcome.Done, await store.DecideAsync("a", ReviewStatus.Approved, null, Now));
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("e", amount: 5000))).Outcome);
        // The three are c, d and e; "a" is decided and "b" was never stored.
        Assert.Equal(3, await store.CountAsync(ReviewStatus.Pending));
    }

    private static async Task PendingRequestsStayWithinTheBalance(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        // The balance travels with each request, and its own value plus the device's pending ones
        // is measured against it.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("a", item: "g0", value: 1000, amount: 2500))).Outcome);

        // 1000 pending + 2000 > 2500; 1000 + 1500 is exactly the balance.
        Assert.Equal(new PendingResult(PendingOutcome.OverBalance, null), await store.AddPendingAsync(Review("b", item: "g1", value: 2000, amount: 2500)));
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("c", item: "g2", value: 1500, amount: 2500))).Outcome);
        // The pending values now total exactly 2500, so even a value of 1 tips over.
        Assert.Equal(new PendingResult(PendingOutcome.OverBalance, null), await store.AddPendingAsync(Review("d", item: "g3", value: 1, amount: 2500)));
        // A decided request no longer counts.
        Assert.Equal(DecisionOutcome.Done, await store.DecideAsync("a", ReviewStatus.Approved, null, Now));
        // With "a" decided, 1500 remains pending and 1000 more makes 2500 again. Item g3 is free
        // because its earlier refusal left no row.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("e", item: "g3", value: 1000, amount: 2500))).Outcome);
    }

    private static async Task SimultaneousCopiesMakeOneRow(StoreUnderTest engine)
    {
        // Two stores on one database, with the copies alternating between them, so the rule must
        // hold across connections and not just inside one object.
        IReviewStore[] stores = [await engine.OpenAsync(), await engine.OpenAsync()];

        var results = await Task.WhenAll(Enumerable.Range(0, 24)
            .Select(i => Task.Run(() => stores[i % 2].AddPendingAsync(Review($"copy-{i}", digest: "one-body")))));

        var added = Assert.Single(results, r => r.Outcome == PendingOutcome.Added);
        // Every caller gets the winner's id, whichever copy that was, so a client that resends
        // cannot tell a replay from the first answer by its id.
        Assert.All(results, r => Assert.Equal(added.Id, r.Id));
        Assert.Equal(23, results.Count(r => r.Outcome == PendingOutcome.Replayed));
        Assert.Equal(1, await stores[0].CountAsync(null));
    }

    private static async Task SimultaneousItemsStayWithinTheBalance(StoreUnderTest engine)
    {
        IReviewStore[] stores = [await engine.OpenAsync(), await engine.OpenAsync()];

        // Twelve different items of 1000 against a balance of 4000: any four fit, no five.
        var results = await Task.WhenAll(Enumerable.Range(0, 12)
            .Select(i => Task.Run(() => stores[i % 2].AddPendingAsync(Review($"item-{i}", item: $"g{i}", value: 1000, amount: 4000)))));

        // Which four get in depends on timing, so only the counts are checked. A store that read
        // the total and inserted in separate, unguarded steps could admit a fifth.
        Assert.Equal(4, results.Count(r => r.Outcome == PendingOutcome.Added));
        Assert.Equal(8, results.Count(r => r.Outcome == PendingOutcome.OverBalance));
        Assert.Equal(4, await stores[1].CountAsync(ReviewStatus.Pending));
    }

    private static async Task RequestsWithoutADigestAreNotCopies(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();

        // The null has to be set with "with": passed to Review as a parameter, it would turn into
        // a digest derived from the id.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("a", amount: 5000) with { BodyDigest = null })).Outcome);
        // The item differs so that the one-pending rule does not interfere; only the two missing
        // digests are alike, and they must not match each other.
        Assert.Equal(PendingOutcome.Added, (await store.AddPendingAsync(Review("b", item: "g1", amount: 5000) with { BodyDigest = null })).Outcome);
        Assert.Equal(2, await store.CountAsync(null));
    }

    private static async Task ADecisionIsTakenOnce(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        await store.AddPendingAsync(Review("a"));
        // Different from the creation time, so a store that mixed up the two columns would be
        // caught.
        var at = Now.AddMinutes(5);

        Assert.Equal(DecisionOutcome.Done, await store.DecideAsync("a", ReviewStatus.Rejected, "account closed", at));
        // A second decision is turned away even though it differs from the first: a decision is
        // final, not overwritten by the latest one.
        Assert.Equal(DecisionOutcome.NotPending, await store.DecideAsync("a", ReviewStatus.Approved, null, at.AddMinutes(1)));
        Assert.Equal(DecisionOutcome.NotFound, await store.DecideAsync("missing", ReviewStatus.Approved, null, at));
        await Assert.ThrowsAsync<ArgumentException>(() => store.DecideAsync("a", ReviewStatus.Pending, null, at));

        var decided = await store.GetAsync("a");
        // Status, reason and time are all those of the first decision, so the refused attempts
        // changed none of them.
        Assert.Equal((ReviewStatus.Rejected, "account closed", (DateTimeOffset?)at), (decided!.Status, decided.Reason, decided.DecidedAt));
    }

    private static async Task SimultaneousDecisionsTakeOne(StoreUnderTest engine)
    {
        IReviewStore[] stores = [await engine.OpenAsync(), await engine.OpenAsync()];
        await stores[0].AddPendingAsync(Review("a"));

        // Even numbers approve through the first store and odd ones reject through the second, so
        // the two connections pull in opposite directions.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() =>
            stores[i % 2].DecideAsync("a", i % 2 == 0 ? ReviewStatus.Approved : ReviewStatus.Rejected, $"operator {i}", Now))));

        Assert.Single(outcomes, o => o == DecisionOutcome.Done);
        Assert.Equal(7, outcomes.Count(o => o == DecisionOutcome.NotPending));
        // The one stored reason belongs to the one decision taken.
        var decided = (await stores[1].GetAsync("a"))!;
        // The number in the reason tells who won, and its parity tells what that operator decided:
        // "operator 3" must go with a rejection. A mixture of two attempts would fail here.
        var winner = int.Parse(decided.Reason!["operator ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(winner % 2 == 0 ? ReviewStatus.Approved : ReviewStatus.Rejected, decided.Status);
    }

    private static async Task ADevicesOwnRequests(StoreUnderTest engine)
    {
        // The balance of 9000 has room for everything this device adds, 5000 in total, so no row
        // goes missing for that reason.
        var store = await engine.OpenAsync();
        await store.AddPendingAsync(Review("old", item: "g0", amount: 9000, at: Now.AddDays(-2)));
        await store.AddPendingAsync(Review("new", item: "g1", value: 2000, amount: 9000, at: Now));
        // Same time as "new": the id breaks the tie.
        await store.AddPendingAsync(Review("new2", item: "g2", amount: 9000, at: Now));
        // The same device in another game, and the next row another device in the same game: each
        // must be kept out by one half of the lookup.
        await store.AddPendingAsync(Review("other-game", item: "g3", amount: 9000) with { GameId = "game-2" });
        await store.AddPendingAsync(Review("other-device", device: "device-2"));
        await store.DecideAsync("old", ReviewStatus.Rejected, "duplicate", Now.AddDays(-1));

        var listed = await store.ListOfDeviceAsync("game-1", "device-1", 10);

        // Whole records are compared, so the undecided ones must have neither a decision time nor
        // a reason. "new2" precedes "new" because equal times fall back to the id, in descending
        // order.
        Assert.Equal(
            [
                new DeviceReview("new2", "g2", 1000, ReviewStatus.Pending, Now, null, null),
                new DeviceReview("new", "g1", 2000, ReviewStatus.Pending, Now, null, null),
                new DeviceReview("old", "g0", 1000, ReviewStatus.Rejected, Now.AddDays(-2), Now.AddDays(-1), "duplicate"),
            ],
            listed);
        // The limit applies after the ordering and drops the oldest.
        Assert.Equal(["new2", "new"], (await store.ListOfDeviceAsync("game-1", "device-1", 2)).Select(r => r.Id));
        Assert.Empty(await store.ListOfDeviceAsync("game-1", "nobody", 10));
    }

    private static async Task ListsAndCounts(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        // One device per request avoids the one-pending rule, and steps of one second give an
        // unambiguous order.
        for (var i = 0; i < 5; i++)
            await store.AddPendingAsync(Review($"r{i}", device: $"device-{i}", at: Now.AddSeconds(i)));
        await store.DecideAsync("r1", ReviewStatus.Approved, null, Now);
        await store.DecideAsync("r3", ReviewStatus.Rejected, "no", Now);

        // Decided requests keep their place by creation time; r1 and r3 do not move.
        Assert.Equal(["r4", "r3", "r2", "r1", "r0"], (await store.ListAsync(null, 10)).Select(r => r.Id));
        // Three requests are pending, so the limit of two has to leave out r0, the oldest.
        Assert.Equal(["r4", "r2"], (await store.ListAsync(ReviewStatus.Pending, 2)).Select(r => r.Id));
        Assert.Equal(["r3"], (await store.ListAsync(ReviewStatus.Rejected, 10)).Select(r => r.Id));
        Assert.Equal((5L, 3L, 1L, 1L), (await store.CountAsync(null), await store.CountAsync(ReviewStatus.Pending),
            await store.CountAsync(ReviewStatus.Approved), await store.CountAsync(ReviewStatus.Rejected)));
    }

    private static async Task ReopeningKeepsRowsAndVersion(StoreUnderTest engine)
    {
        var first = await engine.OpenAsync();
        await first.AddPendingAsync(Review("kept"));

        // The second open finds the tables already made and must neither recreate them nor empty
        // them.
        var again = await engine.OpenAsync();

        Assert.Equal("kept", (await again.GetAsync("kept"))?.Id);
        // Convert accepts whichever integer type the database driver returns, so one check serves
        // both engines.
        Assert.Equal(ReviewSchema.Version, Convert.ToInt32(await engine.ScalarAsync("SELECT version FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture));
        // Opening again must not add a second version row, or the version read above would no
        // longer be a single answer.
        Assert.Equal(1, Convert.ToInt32(await engine.ScalarAsync("SELECT COUNT(*) FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture));
    }

    private static async Task ANewerSchemaIsRefused(StoreUnderTest engine)
    {
        var store = await engine.OpenAsync();
        await store.AddPendingAsync(Review("kept"));
        // Raising the recorded number by one imitates a database that a later release has already
        // upgraded.
        await engine.ExecuteAsync($"UPDATE schema_version SET version = {ReviewSchema.Version + 1}");

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(engine.OpenAsync);

        // The message has to name both versions, the one found and the one supported, so that an
        // operator can see which side is behind.
        Assert.Contains($"schema version {ReviewSchema.Version + 1}, newer than the {ReviewSchema.Version}", refused.Message, StringComparison.Ordinal);
        // Refusing to open must leave the data alone: the row added earlier is still there.
        Assert.Equal(1L, Convert.ToInt64(await engine.ScalarAsync("SELECT COUNT(*) FROM reviews"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
