/*
 * Tests how PayoutRequests keeps the player's payout list in a file between runs. The constructor
 * reads the file, so each test writes it before creating the object. A request counts as changed
 * when its status differs from the one last seen, and MarkSeen brings the two in line. A failed
 * refresh must not cost the player the list already held.
 */
using Game.Rewards;
using Game.Tests.Screens;

namespace Game.Tests.Rewards;

public class PayoutRequestsTests
{
    /// <summary>
    /// The seen map holds the status last shown to the player for each review id. r-2 moved from
    /// pending to approved, r-1 is unchanged, and r-0 has neither a seen entry nor a decision time.
    /// </summary>
    private const string Saved = """
        {"fetched_at":1798971967698,
         "reviews":[
           {"review_id":"r-2","item_name":"g0","amount":50,"status":"approved","submitted_at":1798971961884,"decided_at":1798971963424},
           {"review_id":"r-1","item_name":"g0","amount":50,"status":"rejected","submitted_at":1798971958003,"decided_at":1798971959746,"reason":"account does not match"},
           {"review_id":"r-0","item_name":"g0","amount":50,"status":"pending","submitted_at":1798971950000}],
         "seen":{"r-2":"pending","r-1":"rejected"}}
        """;

    private static string FileOf(PPRig rig) => Path.Combine(rig.Host.App.PersistentDataPath, PayoutRequests.FileName);

    [Fact]
    public void TheLastListFetchedComesBackFromItsFileWithTheChangesThePlayerHasNotSeen()
    {
        using var rig = new PPRig();
        File.WriteAllText(FileOf(rig), Saved);

        using var payouts = new PayoutRequests(rig.Kibo);

        Assert.Equal(["r-2", "r-1", "r-0"], payouts.Requests.Select(r => r.reviewId));
        Assert.Equal("account does not match", payouts.Requests[1].reason);
        // The file leaves out decided_at for a pending request, which must read as null and not as
        // a zero time.
        Assert.Null(payouts.Requests[2].decidedAt);
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1798971967698), payouts.FetchedAt);
        // Seen pending, now approved; seen as it is; still pending and never seen.
        Assert.Equal((true, false, false), (payouts.IsChanged("r-2"), payouts.IsChanged("r-1"), payouts.IsChanged("r-0")));
        Assert.True(payouts.HasChanges);
    }

    [Fact]
    public void AFailedRefreshKeepsTheListAndWhatWasSeenIsRememberedAcrossRuns()
    {
        using var rig = new PPRig();
        File.WriteAllText(FileOf(rig), Saved);
        using (var payouts = new PayoutRequests(rig.Kibo))
        {
            // This rig's server knows no status look-up: every refresh fails.
            payouts.Refresh();
            // Refresh finishes over later frames, so the result is checked only once Refreshing
            // has gone back to false.
            Assert.True(rig.StepUntil(() => !payouts.Refreshing));
            Assert.True(payouts.RefreshFailed);
            Assert.Equal(3, payouts.Requests.Count);

            payouts.MarkSeen();
            Assert.False(payouts.HasChanges);
        }

        // The first object is disposed by now, so what this one knows about seen statuses comes
        // from the file.
        using var next = new PayoutRequests(rig.Kibo);
        Assert.False(next.HasChanges);
        Assert.Equal(3, next.Requests.Count);
        // No temporary file may be left beside the real one after saving.
        Assert.False(File.Exists(FileOf(rig) + ".tmp"));
    }

    /// <summary>
    /// In order: JSON missing its closing brace, well-formed JSON whose amount is text where a
    /// number belongs, and plain text. Each one discards the whole list and must not throw out of
    /// the constructor.
    /// </summary>
    [Theory]
    [InlineData("{\"reviews\":[{\"review_id\":\"r-1\"}]")]
    [InlineData("{\"reviews\":[{\"review_id\":\"r-1\",\"item_name\":\"g0\",\"amount\":\"50\",\"status\":\"pending\",\"submitted_at\":1}],\"seen\":{}}")]
    [InlineData("not json")]
    public void ADamagedFileStartsWithAnEmptyList(string text)
    {
        using var rig = new PPRig();
        File.WriteAllText(FileOf(rig), text);

        using var payouts = new PayoutRequests(rig.Kibo);

        Assert.Empty(payouts.Requests);
        Assert.Null(payouts.FetchedAt);
        Assert.False(payouts.HasChanges);
    }
}
