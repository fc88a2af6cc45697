/*
 * Runs the operator's review commands in-process against the data folder of a live test server,
 * and checks exit codes, printed text and the resulting rows. Requests enter through the signed
 * HTTP endpoint, commands act on them through the shared database, and the server's own store is
 * then read to confirm the effect. The server and its rows are shared by the tests in the class,
 * so each looks for its own ids or compares counts.
 */
using CashOutServer.Operator;
using CashOutServer.Reviews;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class OperatorCommandTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    /// <summary>
    /// Points the command at the server's own data folder and captures both output streams, so a
    /// test can tell results from errors.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorCommands.RunAsync([.. args, "--data-dir", factory.DataDir], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Works only for a request that is accepted: a refusal carries no data member, and reading the
    /// id would throw.
    /// </summary>
    private async Task<string> SubmitAsync(string deviceId)
    {
        var response = await factory.CreateClient().PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest(deviceId).ToJsonString(), factory.Secret);
        return (await response.ReadJsonAsync()).GetProperty("data").GetProperty("review_id").GetString()!;
    }

    [Fact]
    public async Task RequestsAreListedApprovedAndRejectedWhileTheServerRuns()
    {
        var approveId = await SubmitAsync("operator-device-1");
        var rejectId = await SubmitAsync("operator-device-2");

        // Looks for the two ids rather than an exact list, because other tests may have left
        // pending requests in the same store.
        var pending = await RunAsync("reviews", "list", "--status", "pending");
        Assert.Equal(0, pending.Code);
        Assert.Contains(approveId, pending.Out);
        Assert.Contains(rejectId, pending.Out);
        Assert.Contains("payer@example.com", pending.Out);

        Assert.Equal(0, (await RunAsync("reviews", "approve", approveId)).Code);
        Assert.Equal(0, (await RunAsync("reviews", "reject", rejectId, "--reason", "account does not match")).Code);

        // Read through the server's store, not the command's output, to show that the running
        // server sees the decisions.
        var approved = await factory.Store.GetAsync(approveId);
        var rejected = await factory.Store.GetAsync(rejectId);
        Assert.Equal(ReviewStatus.Approved, approved!.Status);
        Assert.NotNull(approved.DecidedAt);
        Assert.Equal(ReviewStatus.Rejected, rejected!.Status);
        Assert.Equal("account does not match", rejected.Reason);

        var stillPending = await RunAsync("reviews", "list", "--status", "pending");
        Assert.DoesNotContain(approveId, stillPending.Out);
        Assert.DoesNotContain(rejectId, stillPending.Out);
        Assert.Contains(rejectId, (await RunAsync("reviews", "list", "--status", "rejected")).Out);
        Assert.Contains("account does not match", (await RunAsync("reviews", "show", rejectId)).Out);
    }

    [Fact]
    public async Task ADecisionIsFinal()
    {
        var id = await SubmitAsync("operator-device-final");
        await RunAsync("reviews", "approve", id);

        // Tries the opposite decision, so an overwrite would show in the status; the refusal exits
        // with 1 and names the decision that stands.
        var again = await RunAsync("reviews", "reject", id, "--reason", "changed my mind");

        Assert.Equal(1, again.Code);
        Assert.Contains("already approved", again.Err);
        Assert.Equal(ReviewStatus.Approved, (await factory.Store.GetAsync(id))!.Status);
    }

    /// <summary>
    /// Exit code 2 answers a command that is refused as written, such as an unknown status or verb;
    /// 1 answers a well-formed command whose id is not stored.
    /// </summary>
    [Theory]
    [InlineData(2, "reviews", "reject", "some-id")]
    [InlineData(2, "reviews", "list", "--status", "paid")]
    [InlineData(2, "reviews", "delete", "some-id")]
    [InlineData(1, "reviews", "approve", "no-such-id")]
    [InlineData(1, "reviews", "show", "no-such-id")]
    public async Task BadCommandsFailWithoutChangingAnything(int exitCode, params string[] args)
    {
        // Compared with the count afterwards, since the shared store need not be empty.
        var before = await factory.Store.CountAsync(ReviewStatus.Pending);

        var result = await RunAsync(args);

        Assert.Equal(exitCode, result.Code);
        Assert.StartsWith("error:", result.Err);
        Assert.Equal(before, await factory.Store.CountAsync(ReviewStatus.Pending));
    }

    [Fact]
    public async Task AWrongDataFolderIsReportedInsteadOfCreatingADatabase()
    {
        // A folder that does not exist, below the real one. SQLite creates a missing database by
        // default, so a mistyped path could otherwise look like an empty list.
        var missing = Path.Combine(factory.DataDir, "typo");
        var error = new StringWriter();

        var code = await OperatorCommands.RunAsync(["reviews", "list", "--data-dir", missing], new StringWriter(), error);

        Assert.Equal(1, code);
        Assert.Contains("no review database", error.ToString());
        Assert.False(Directory.Exists(missing));
    }
}
