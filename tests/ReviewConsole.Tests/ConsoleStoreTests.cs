/*
 * Checks the review queue and the decision log against a real server's SQLite database. xUnit
 * builds a new instance for each test, so InitializeAsync seeds a separate server every time:
 * seven requests, a to g, of which b, d and f are then decided. The tests read through the
 * server's own services, and their expected strings are those ids in order. A change to the seeded
 * rows, their ages or their decisions therefore changes the expectations of nearly every test
 * here.
 */
using CashOutServer.Reviews;
using ReviewConsole.Tests.Support;

namespace ReviewConsole.Tests;

/// <summary>The queue's order, filters, counts and pages, and decisions with their audit entries, on SQLite.</summary>
public sealed class ConsoleStoreTests : IAsyncLifetime, IDisposable
{
    private readonly ConsoleFactory _server = new();
    private readonly Dictionary<string, string> _ids = [];

    private IReviewQueueStore Queue => (IReviewQueueStore)_server.Services.GetService(typeof(IReviewQueueStore))!;

    public async Task InitializeAsync()
    {
        // name: device, item, minutes before the clock's time; b, d, f are decided below.
        (string Name, string Item, int MinutesAgo)[] rows =
        [
            ("a", "g0", 60 * 24 * 3), ("b", "g1", 60 * 24 * 2), ("c", "g0", 60 * 24), ("d", "g0", 90), ("e", "g1", 30), ("f", "g0", 10), ("g", "g0", 1),
        ];
        // With the clock at 2026-03-04 05:06:07 UTC, a falls on 1 March, b on the 2nd, c on the
        // 3rd and the rest on the 4th, the earliest of them, d, at 03:36:07. The day filters below
        // depend on these dates.
        foreach (var (name, item, minutes) in rows)
            _ids[name] = await _server.AddRequestAsync("device-" + name, item, minutes, id: name);
        Assert.Equal(DecisionOutcome.Done, await _server.Decisions.DecideAsync("b", ReviewStatus.Approved, null, "alice", _server.Clock.GetUtcNow()));
        Assert.Equal(DecisionOutcome.Done, await _server.Decisions.DecideAsync("d", ReviewStatus.Rejected, "duplicate", "bob", _server.Clock.GetUtcNow()));
        // One second later than b and d, which share an instant, so f is plainly the newest
        // decision while d before b tests how a tie is ordered.
        Assert.Equal(DecisionOutcome.Done, await _server.Decisions.DecideAsync("f", ReviewStatus.Approved, null, "alice", _server.Clock.GetUtcNow().AddSeconds(1)));
    }

    /// <summary>
    /// Nothing to await: the server is torn down in Dispose, which xUnit calls as well.
    /// </summary>
    public Task DisposeAsync() => Task.CompletedTask;

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The counts follow the item and day filters but ignore the status: "rejected" with g1 lists
    /// no rows, yet still counts e as pending and b as approved.
    /// </summary>
    public static TheoryData<string, string, string, string, string, long, long, long> Filters => new()
    {
        // status, item, from day, to day (inclusive) → ids in order; counts pending, approved, rejected
        { "", "", "", "", "a c e g f d b", 4, 2, 1 },
        { "pending", "", "", "", "a c e g", 4, 2, 1 },
        { "approved", "", "", "", "f b", 4, 2, 1 },
        { "", "g1", "", "", "e b", 1, 1, 0 },
        { "", "g0", "2026-03-04", "", "g f d", 1, 1, 1 },
        { "", "", "2026-03-02", "2026-03-03", "c b", 1, 1, 0 },
        { "rejected", "g1", "", "", "", 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task TheQueueListsPendingOldestFirstThenDecidedNewestFirstWithCountsForItsFilter(
        string status, string item, string from, string to, string expected, long pending, long approved, long rejected)
    {
        // Empty strings become null, meaning no filter. The inclusive last day turns into the next
        // midnight: "2026-03-03" gives Before = 2026-03-04T00:00Z, which keeps c (05:06:07 on the
        // 3rd) and leaves out d.
        var filter = new QueueFilter
        {
            Status = ReviewStatusText.TryParse(status, out var s) ? s : null,
            Item = item.Length > 0 ? item : null,
            From = from.Length > 0 ? DateTimeOffset.Parse(from + "T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture) : null,
            Before = to.Length > 0 ? DateTimeOffset.Parse(to + "T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture).AddDays(1) : null,
        };

        var page = await Queue.PageAsync(filter, 0, 100);

        Assert.Equal(expected, string.Join(' ', page.Rows.Select(r => r.Id)));
        // A status without rows may be absent from the counts, so it is read as 0.
        Assert.Equal((pending, approved, rejected),
            (page.Counts.GetValueOrDefault(ReviewStatus.Pending), page.Counts.GetValueOrDefault(ReviewStatus.Approved), page.Counts.GetValueOrDefault(ReviewStatus.Rejected)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public async Task PagesOfAnySizeJoinUpToTheWholeOrderAcrossThePendingBoundary(int size)
    {
        var seen = new List<string>();
        // Seven rows end before offset 10, so the last pages may be short or empty and must add
        // nothing. Size 2 breaks exactly between g and f, the last pending and first decided row;
        // size 3 has a page, "g f d", that spans them.
        for (var offset = 0; offset < 10; offset += size)
            seen.AddRange((await Queue.PageAsync(new QueueFilter(), offset, size)).Rows.Select(r => r.Id));

        Assert.Equal("a c e g f d b", string.Join(' ', seen));
    }

    [Fact]
    public async Task OfManyOperatorsDecidingAtOnceExactlyOneWinsAndOnlyItsDecisionIsAudited()
    {
        // Task.Run starts the calls on pool threads so that they overlap. Each has its own reason,
        // which lets the checks below tie the audit entry to the decision that was stored.
        var decisions = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            _server.Decisions.DecideAsync("a", i % 2 == 0 ? ReviewStatus.Approved : ReviewStatus.Rejected, $"reason {i}", $"op{i}", _server.Clock.GetUtcNow()))));

        Assert.Single(decisions, d => d == DecisionOutcome.Done);
        Assert.Equal(11, decisions.Count(d => d == DecisionOutcome.NotPending));
        var entry = Assert.Single(await _server.Decisions.ForReviewAsync("a"));
        var stored = await _server.Store.GetAsync("a");
        Assert.Equal((stored!.Status, stored.Reason), (entry.Decision, entry.Reason));
        Assert.Equal(DecisionOutcome.NotFound, await _server.Decisions.DecideAsync("nobody", ReviewStatus.Approved, null, "x", _server.Clock.GetUtcNow()));
    }

    [Fact]
    public async Task TheAuditLogListsEveryDecisionNewestFirstAndTheDevicesRequestsNewestFirst()
    {
        var recent = await _server.Decisions.RecentAsync(0, 10);
        // Skipping one entry drops f, the newest.
        var older = await _server.Decisions.RecentAsync(1, 10);

        Assert.Equal(["f", "d", "b"], recent.Select(e => e.ReviewId));
        Assert.Equal(("bob", ReviewStatus.Rejected, "duplicate"), (recent[1].Operator, recent[1].Decision, recent[1].Reason));
        Assert.Equal(["d", "b"], older.Select(e => e.ReviewId));
        // Created at the clock's present time, three days after a, so it must come first for the
        // device.
        await _server.AddRequestAsync("device-a", "g1", 0, id: "a2");
        Assert.Equal(["a2", "a"], (await Queue.ByDeviceAsync("device-a", 10)).Select(r => r.Id));
    }
}
