/*
 * Sends the rule, review and timestamp requests to a loopback server that redirects them to a
 * second one. The second would answer with usable data, so a followed redirect would show in the
 * result as well as in that server's request list. One test drives KiboConfigManager alone, with
 * and without a cache file; the other opens the whole SDK and then submits a review.
 */
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

/// <summary>
/// The configured server's redirects are refused over real sockets: the signed body and its "sign" header
/// never reach the host a Location names, and the SDK treats the answer as any failed request.
/// </summary>
public class RedirectTests
{
    private static readonly InitInfo Identity = new("game-7", "idfa-1", "2.3.4", "device-9", "organic");

    private static string CachePath(KiboHost k) => Path.Combine(k.DataDir, "kibo_config.dat");

    [Theory]
    [InlineData(307, true)]
    [InlineData(307, false)]
    [InlineData(302, true)]
    public void ARedirectedConfigurationRequestFallsBackToTheCacheOrRetriesAndNeverReachesTheOtherHost(int status, bool cached)
    {
        // The servers come first: made on the host's thread, their awaits would wait for its frames.
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Ok(Answers.Open()));
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Answer(status, "", Location: other.BaseAddress + "/v1/rule/get"));
        using var k = new KiboHost();
        // The cache has to be in place before LoadConfig, which falls back to it when the request
        // fails.
        if (cached) File.WriteAllText(CachePath(k), Answers.Closed);
        KiboHost.UseServer(server.BaseAddress);
        var reports = new List<KiboConfig?>();
        new KiboConfigManager(k.Mono(), reports.Add, Identity).LoadConfig();

        // A failed load is reported as null, which still counts as one report.
        Assert.True(k.StepUntil(() => reports.Count == 1, maxFrames: 3000));
        if (cached) Assert.Equal(3, reports[0]!.code); // the cached closed answer, not the other host's open one
        else Assert.Null(reports[0]);
        // With a cache the first failure is enough to fall back; without one the request is made
        // three times before null is reported.
        Assert.Equal(cached ? 1 : 3, server.Requests.Count);
        Assert.Empty(other.Requests);
        // The cache file keeps its text, and a run that began without one does not create it.
        Assert.Equal(cached ? Answers.Closed : null, File.Exists(CachePath(k)) ? File.ReadAllText(CachePath(k)) : null);
    }

    [Fact]
    public void ARedirectedSubmissionFailsWithItsStatusAndARedirectedWorldTimeCountsNoDay()
    {
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Ok("{\"state\":{\"code\":0},\"data\":{\"review_id\":\"r-9\"},\"timestamp\":1714608000000}"));
        // The rule request gets a real answer because the SDK must be open before a review can be
        // sent; the last arm covers the timestamp.
        using var server = new LoopbackHttpServer(r => r.Path switch
        {
            "/v1/rule/get" => LoopbackHttpServer.Answer.Ok(Answers.Open()),
            "/v1/cash/review" => new LoopbackHttpServer.Answer(307, "", Location: other.BaseAddress + r.Path),
            _ => new LoopbackHttpServer.Answer(302, "", Location: other.BaseAddress + r.Path),
        });
        using var k = new KiboHost();
        k.CreateSdk(server.BaseAddress);
        var ui = new FakeUi();
        KiboSdk.SetKiboUIInterface(ui);
        KiboSdk.Init(Identity, _ => { }, _ => { });
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        k.Settle();
        // 620 covers the item's 500 and the item has no conditions, so only the redirect can make
        // the submission fail.
        KiboSdk.GetAchievementManager()!.SetAchievement(KiboAchievementManager.CASH_AMOUNT, 620).Save();

        var failures = new List<long>();
        var successes = new List<string?>();
        ui.Manager!.SendReview(k.Mono(), "me@example.com", "pay@example.com", new KiboItem("g0", 500, []), successes.Add, (c, _) => failures.Add(c));
        Assert.True(k.StepUntil(() => failures.Count + successes.Count > 0));

        // The callback receives the redirect's own status, 307.
        Assert.Equal([307L], failures);
        Assert.Empty(successes);
        // The full 620 is still there: a failed submission takes nothing off and stores no review
        // id.
        Assert.Equal(620, KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT));
        Assert.Equal("", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
        Assert.Equal(0, KiboStore.GetInt(KiboAchievementManager.ACTIVE_DAY));
        Assert.True(k.Log.Contains("cal timestamp error 302"));
        // Proves the timestamp was asked for, so the zero active days above come from the refused
        // redirect and not from a missing request.
        Assert.Contains(server.Requests, r => r.Path == "/timestamp");
        Assert.Empty(other.Requests);
    }
}
