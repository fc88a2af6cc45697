/*
 * Runs KiboConfigManager's load against an in-memory server and checks the request, the cache file
 * and the retries. Start creates a manager whose callback records reports in a Load and then calls
 * LoadConfig; the test steps the host's frames until a report arrives. A usable answer is cached
 * and reported; a failed request or an unusable answer falls back to the cache file. Only if that
 * fails as well does the manager pause ten seconds and ask again, reporting null after three
 * attempts. The server address is set before Start.
 */
using System.Globalization;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class KiboConfigManagerTests
{
    private static readonly InitInfo Identity = new("game-7", "idfa-1", "2.3.4", "device-9", "organic");

    /// <summary>
    /// Reports is needed beside Config because a null Config means either that nothing was reported
    /// yet or that the load ended in failure.
    /// </summary>
    private sealed class Load
    {
        public int Reports;
        public KiboConfig? Config;
        public KiboConfigManager Manager = null!;
    }

    /// <summary>
    /// LoadConfig only sets the work going. The caller has to step the host before a report can be
    /// expected, and can read the attempts left from Manager afterwards.
    /// </summary>
    private static Load Start(KiboHost k)
    {
        var load = new Load();
        load.Manager = new KiboConfigManager(k.Mono(), c => { load.Reports++; load.Config = c; }, Identity);
        load.Manager.LoadConfig();
        return load;
    }

    /// <summary>
    /// Tests use this path both to plant a cache before the load and to inspect it afterwards, so
    /// the name must match the one the manager uses.
    /// </summary>
    private static string CachePath(KiboHost k) => Path.Combine(k.DataDir, "kibo_config.dat");

    [Fact]
    public void TheRequestCarriesTheIdentityInOrderSignedOverItsExactBody()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok(Answers.Open()));
        KiboHost.UseServer(server.BaseAddress);
        var load = Start(k);
        Assert.True(k.StepUntil(() => load.Reports == 1));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/v1/rule/get"), (seen.Method, seen.Path));
        // Hashing the received text plus the secret shows that the signature covers the body
        // exactly as sent, key order and spacing included.
        Assert.Equal(KiboBase.MD5(seen.Body + KiboHost.Secret), seen.Headers["sign"]);
        var body = Assert.IsAssignableFrom<IDictionary<string, object?>>(Json.Deserialize(seen.Body));
        Assert.Equal(["device_id", "idfa", "isVPN", "timezone", "channel", "device_info", "package_info", "sdk_version", "timestamp"], body.Keys);
        Assert.Equal(("device-9", "idfa-1", "false", KiboBase.GetTimeZone(), "organic", "v0.0.4"),
            (body["device_id"], body["idfa"], body["isVPN"], body["timezone"], body["channel"], body["sdk_version"]));
        var device = Assert.IsAssignableFrom<IDictionary<string, object?>>(body["device_info"]);
        Assert.Equal(["country", "language", "brand", "model", "system", "system_ver"], device.Keys);
        // The values are compared in the order of the keys above, so the empty text belongs to
        // brand: it is sent empty, not left out.
        Assert.Equal(["US", "English", "", "TestModel", "android", "TestOS 1"], device.Values);
        Assert.Equal(["com.studio.numbers", "2.3.4", "game-7"], Assert.IsAssignableFrom<IDictionary<string, object?>>(body["package_info"]).Values);
        var timestamp = long.Parse(Assert.IsType<string>(body["timestamp"]), CultureInfo.InvariantCulture);
        // The timestamp is text in milliseconds but has whole-second precision, so it divides
        // evenly by 1000. The range check then works in seconds and tolerates a request made up to
        // 600 seconds before the check.
        Assert.Equal(0, timestamp % 1000);
        Assert.InRange(timestamp / 1000, KiboBase.ToTimestamp(DateTime.UtcNow) - 600, KiboBase.ToTimestamp(DateTime.UtcNow));
        Assert.True(k.Log.Contains("kibo:read to send " + server.BaseAddress + "/v1/rule/get {\"device_id\""));
    }

    [Fact]
    public void AnOpenAnswerIsReportedOnceAndCachedUnchanged()
    {
        var answer = Answers.Open();
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok(answer));
        KiboHost.UseServer(server.BaseAddress);
        var load = Start(k);
        Assert.True(k.StepUntil(() => load.Reports == 1));
        Assert.True(load.Config!.IsOK);
        // The file must equal the server's text character for character, so the cache holds the
        // raw answer and not a config written out again.
        Assert.Equal(answer, File.ReadAllText(CachePath(k)));
        // Steps on well after the report to catch a second one, such as from a retry left running.
        k.Host.Step(1200);
        Assert.Equal(1, load.Reports);
    }

    [Fact]
    public void AClosedAnswerIsCachedAndReportedAndTheCacheKeepsTheDeviceClosedOffline()
    {
        using var k = new KiboHost();
        // Starting from an open cache proves that the closed answer replaces it. If it did not,
        // the offline load below would report an open config.
        File.WriteAllText(CachePath(k), Answers.Open()); // an earlier open answer
        KiboHost.UseServer(k.Serve(_ => InMemoryHttpHandler.Answer.Ok(Answers.Closed)).BaseAddress);
        var first = Start(k);
        Assert.True(k.StepUntil(() => first.Reports == 1));
        Assert.Equal(3, first.Config!.code);
        Assert.Equal(Answers.Closed, File.ReadAllText(CachePath(k)));
        KiboHost.UseServer(k.Unreachable());
        var offline = Start(k);
        Assert.True(k.StepUntil(() => offline.Reports == 1, maxFrames: 300)); // the first failure reads the cache, no pause
        Assert.Equal(3, offline.Config!.code);
        // The count starts at 3 and is untouched, because a load that the cache can answer uses up
        // no attempt.
        Assert.Equal(3, offline.Manager.TryTimes);
        Assert.True(k.Log.Contains("load from file success"));
    }

    [Fact]
    public void AnUnusableAnswerFallsBackToTheCacheAndLeavesItAsItWas()
    {
        // A price sent as a number makes the whole answer unusable, although the HTTP request
        // itself succeeded.
        var broken = Answers.Open().Replace("\"value\":\"1000\"", "\"value\":1000");
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok(broken));
        // The cached config has no text map while the server's has one, so the empty map below
        // shows which of the two was reported.
        var cached = Answers.Open(withTextMap: false);
        File.WriteAllText(CachePath(k), cached);
        KiboHost.UseServer(server.BaseAddress);
        var load = Start(k);
        Assert.True(k.StepUntil(() => load.Reports == 1));
        Assert.Empty(load.Config!.textMap!.m);
        Assert.Equal(cached, File.ReadAllText(CachePath(k)));
    }

    [Fact]
    public void WithNothingListeningAndACorruptCacheThreeAttemptsTenSecondsApartEndInNull()
    {
        using var k = new KiboHost();
        // The cache exists but cannot be parsed, so each failed request is followed by a failed
        // cache read; that is why three of both are counted below.
        File.WriteAllBytes(CachePath(k), [0xFF, 0xFE, 0x00, 0x7B, 0x22]);
        KiboHost.UseServer(k.Unreachable());
        var load = Start(k);
        Assert.True(k.StepUntil(() => k.CountLines("load http config error") == 1, maxFrames: 1000));
        var firstFailure = k.Host.Clock.Time;
        Assert.True(k.Log.Contains("kibo:load http config error0 "));
        Assert.True(k.Log.Contains("kibo:parse file error"));
        // The logged number is the attempts left: 2 after the first failure, and 0 once all three
        // are spent.
        Assert.True(k.Log.Contains("kibo:wait 10 seconds and try again. try times 2"));
        Assert.True(k.StepUntil(() => load.Reports == 1, maxFrames: 3000));
        Assert.Null(load.Config);
        // Three attempts ten seconds apart put two pauses after the first failure, so at least 20
        // seconds must pass. The small tolerance absorbs rounding in the summed frame times.
        Assert.True(k.Host.Clock.Time - firstFailure >= 20.0 - 1e-6);
        Assert.Equal(3, k.CountLines("load http config error"));
        Assert.Equal(3, k.CountLines("parse file error"));
        Assert.True(k.Log.Contains("kibo:wait 10 seconds and try again. try times 0"));
        Assert.True(k.Log.Contains("kibo:load config fail with try all times"));
        Assert.Equal(0, load.Manager.TryTimes);
    }

    [Fact]
    public void WithoutACacheEachFailedRequestWaitsTenSecondsOfFrameTimeBeforeTheNext()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => new InMemoryHttpHandler.Answer(500, "down"));
        KiboHost.UseServer(server.BaseAddress);
        var load = Start(k);
        Assert.True(k.StepUntil(() => k.CountLines("load from file error") == 1));
        // Brackets the pause from both sides: after 9.9 seconds there is still one request, and
        // the second must come within the next 60 frames.
        k.Host.StepMs(9_900);
        Assert.Single(server.Requests);
        Assert.True(k.StepUntil(() => server.Requests.Count == 2, maxFrames: 60));
        Assert.True(k.StepUntil(() => load.Reports == 1, maxFrames: 3000));
        Assert.Null(load.Config);
        Assert.Equal(3, server.Requests.Count);
        // A failed answer must not create a cache file, or a later load would find unusable text
        // there.
        Assert.False(File.Exists(CachePath(k)));
    }
}
