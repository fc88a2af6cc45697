using CashOutServer.Reviews;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Two server processes on two ports against one PostgreSQL database, as behind a load balancer.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SharedDatabaseTests(PostgresCluster cluster)
{
    [PostgresFact]
    public async Task TwoServersStoreOneRequestOnceAndSeeADecisionAtOnce()
    {
        var database = await cluster.CreateDatabaseAsync();
        await using var a = await ServerProcess.StartAsync(database);
        await using var b = await ServerProcess.StartAsync(database);
        ServerProcess[] servers = [a, b];
        var body = Sdk.ReviewRequest("shared-device", amount: 1200).ToJsonString();

        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(async i =>
        {
            using var response = await servers[i % 2].Client.PostSignedAsync("/v1/cash/review", body, ServerProcess.Secret);
            Assert.True(response.IsSuccessStatusCode, a.Output + b.Output);
            return await response.ReadJsonAsync();
        }));

        Assert.All(answers, x => Assert.Equal(0, x.GetProperty("state").GetProperty("code").GetInt32()));
        var id = Assert.Single(answers.Select(x => x.GetProperty("data").GetProperty("review_id").GetString()).Distinct());
        await using var store = new PostgresReviewStore(database);
        Assert.Equal((1L, 1L), (await store.CountAsync(null), await store.CountAsync(ReviewStatus.Pending)));

        // While the request is pending, a new body for the same item is refused by the other server too.
        var second = Sdk.ReviewRequest("shared-device", amount: 1300).ToJsonString();
        using (var refused = await b.Client.PostSignedAsync("/v1/cash/review", second, ServerProcess.Secret))
            Assert.Equal(16, (await refused.ReadJsonAsync()).GetProperty("state").GetProperty("code").GetInt32());

        var approve = await ServerProcess.CommandAsync(database, "reviews", "approve", id!, "--reason", "paid");
        Assert.True(approve.ExitCode == 0, approve.Output);

        // Each server sees the decision on its next request: the item is free again, and the old body still gets its id.
        using (var accepted = await b.Client.PostSignedAsync("/v1/cash/review", second, ServerProcess.Secret))
        {
            var answer = await accepted.ReadJsonAsync();
            Assert.Equal(0, answer.GetProperty("state").GetProperty("code").GetInt32());
            Assert.NotEqual(id, answer.GetProperty("data").GetProperty("review_id").GetString());
        }
        using (var replayed = await a.Client.PostSignedAsync("/v1/cash/review", body, ServerProcess.Secret))
            Assert.Equal(id, (await replayed.ReadJsonAsync()).GetProperty("data").GetProperty("review_id").GetString());
        Assert.Equal(ReviewStatus.Approved, (await store.GetAsync(id!))?.Status);
        await using var console = new PostgresConsoleStore(database);
        var entry = Assert.Single(await console.ForReviewAsync(id!));
        Assert.Equal((ReviewStatus.Approved, "paid"), (entry.Decision, entry.Reason));
        Assert.StartsWith("cli:", entry.Operator, StringComparison.Ordinal);
        Assert.Equal(1L, await store.CountAsync(ReviewStatus.Pending));
    }
}
