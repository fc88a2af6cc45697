/*
 * Tests the SDK's shared helpers: hashing, money and time formatting, the e-mail check, rule
 * comparisons, files in the data folder and HTTP requests. The pure helpers are called directly
 * with tables of inputs. The file and HTTP tests need a host, which supplies the data folder, the
 * log and the frames. A request completes only while frames are stepped, so those tests start it,
 * step until a callback has set a local variable and then look at what the server or the log
 * received.
 */
using System.Text;
using Engine.Core;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class KiboBaseTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5MatchesThePublishedTestVectors(string text, string digest) => Assert.Equal(digest, KiboBase.MD5(text));

    /// <summary>
    /// These characters take three bytes each in UTF-8, so hashing the text in another encoding
    /// would give a different digest.
    /// </summary>
    [Fact]
    public void Md5HashesTheUtf8BytesOfTheText() =>
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("兑换€"))), KiboBase.MD5("兑换€"));

    /// <summary>
    /// Amounts between -99 and -1 are the delicate ones: -5 / 100 is 0 in integer division and
    /// loses the sign, yet the text must be -0.05.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(5, "0.05")]
    [InlineData(7, "0.07")]
    [InlineData(100, "1.00")]
    [InlineData(1000, "10.00")]
    [InlineData(1234, "12.34")]
    [InlineData(-150, "-1.50")]
    [InlineData(-5, "-0.05")]
    public void CentToStringWritesTheWholePartADotAndTwoCentDigits(int cents, string text) =>
        Assert.Equal(text, KiboBase.CentToString(cents));

    /// <summary>
    /// The last part of a domain name must have two to four letters in these cases: info passes,
    /// while c and travel do not. The address ending in a line feed matters because a plain $ in a
    /// .NET pattern also matches just before a final line feed.
    /// </summary>
    [Theory]
    [InlineData("user@example.com", true)]
    [InlineData("first.last_name-1@mail.example.co.uk", true)]
    [InlineData("a@b.info", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("user@localhost", false)]
    [InlineData("user@example.c", false)]
    [InlineData("user@example.travel", false)]
    [InlineData("us er@example.com", false)]
    [InlineData("user+tag@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CheckEmailAcceptsOnlyTheSdkAddressPattern(string? email, bool ok) => Assert.Equal(ok, KiboBase.CheckEmail(email));

    /// <summary>
    /// The operator is case-sensitive, and an unknown or null one makes the comparison false
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, "lessThan", 3, true)]
    [InlineData(4, "lessThan", 3, false)]
    [InlineData(3, "moreThan", 3, true)]
    [InlineData(2, "moreThan", 3, false)]
    [InlineData(3, "less", 3, false)]
    [InlineData(2, "less", 3, true)]
    [InlineData(3, "more", 3, false)]
    [InlineData(4, "more", 3, true)]
    [InlineData(3, "equal", 3, true)]
    [InlineData(4, "equal", 3, false)]
    [InlineData(3, "MoreThan", 3, false)]
    [InlineData(3, null, 3, false)]
    public void JudgeOpWordFormsAreInclusiveAndShortFormsStrict(int ori, string? op, int value, bool expected) =>
        Assert.Equal(expected, KiboBase.JudgeOp(ori, op, value));

    /// <summary>
    /// Minutes are dropped towards zero, so an offset of -3:30 gives -3 and not -4, and zero
    /// carries a plus sign.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "+8")]
    [InlineData(-5, 0, "-5")]
    [InlineData(0, 0, "+0")]
    [InlineData(5, 30, "+5")]
    [InlineData(-3, -30, "-3")]
    public void TheTimeZoneIsTheSignedWholeHourOffset(int hours, int minutes, string text)
    {
        // A custom zone has no daylight saving rules here, so the result does not depend on the
        // moment the test runs.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", new TimeSpan(hours, minutes, 0), "test", "test");
        Assert.Equal(text, KiboBase.GetTimeZone(zone, DateTime.UtcNow));
    }

    [Fact]
    public void ToTimestampIsTheUnixTimeLessTheLocalOffsetAndFromTimestampAddsSecondsToTheEpoch()
    {
        var plus8 = TimeZoneInfo.CreateCustomTimeZone("p8", TimeSpan.FromHours(8), "p8", "p8");
        var utcNow = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var unix = (int)(utcNow - DateTime.UnixEpoch).TotalSeconds;
        // Eight hours are 28,800 seconds, taken off the Unix time; in UTC nothing is taken off.
        Assert.Equal(unix - 8 * 3600, KiboBase.ToTimestamp(utcNow, plus8));
        Assert.Equal(unix, KiboBase.ToTimestamp(utcNow, TimeZoneInfo.Utc));
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0), KiboBase.FromTimestamp(unix));
        // Comparing two DateTime values ignores their kind, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Unspecified, KiboBase.FromTimestamp(0).Kind);
    }

    [Fact]
    public void FilesRoundTripInTheDataFolderAndAMissingFileIsNullWithoutAnError()
    {
        using var k = new KiboHost();
        Assert.Null(KiboBase.LoadFile("kibo_config.dat"));
        KiboBase.SaveFile("kibo_config.dat", "{\"兑\":1}");
        Assert.Equal("{\"兑\":1}", KiboBase.LoadFile("kibo_config.dat"));
        // The second save must replace the longer first text completely, with nothing left over at
        // the end.
        KiboBase.SaveFile("kibo_config.dat", "x");
        // Read without the SDK's loader, which proves that the file lies in the host's data folder
        // under its plain name.
        Assert.Equal("x", File.ReadAllText(Path.Combine(k.DataDir, "kibo_config.dat")));
        Assert.DoesNotContain(k.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFileNameWithAFolderPartIsRefusedAndLogged()
    {
        using var k = new KiboHost();
        // The name would lead out of the data folder into its parent. The refusal shows up in the
        // log and not as an exception to the caller.
        KiboBase.SaveFile("../escape.dat", "x");
        Assert.False(File.Exists(Path.Combine(k.DataDir, "..", "escape.dat")));
        Assert.True(k.Log.Contains("save file to ../escape.datcatch exception"));
        Assert.Null(KiboBase.LoadFile("../escape.dat"));
    }

    [Fact]
    public void TheSignHeaderIsTheMd5OfExactlyTheSentBodyFollowedByTheSecret()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok("{\"ok\":1}"));
        // The doubled backslash sends the escape itself, six ASCII characters, so a body that was
        // decoded and encoded again on the way would no longer match.
        const string body = "{\"device_id\":\"d\\u5151\",\"n\":1}";
        string? answer = null;
        KiboBase.HttpPostJson(k.Mono(), server.BaseAddress + "/v1/rule/get", body, KiboHost.Secret, r => answer = r, (_, _) => { });
        Assert.True(k.StepUntil(() => answer is not null));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(body, seen.Body);
        // The expected digest is computed from the body the server received, so signing a
        // different text from the one sent would fail here.
        Assert.Equal(KiboBase.MD5(seen.Body + KiboHost.Secret), seen.Headers["sign"]);
        Assert.Equal("application/json;charset=utf-8", seen.Headers["Content-Type"]);
        Assert.Equal("{\"ok\":1}", answer);
        Assert.True(k.Log.Contains("sign is " + seen.Headers["sign"]));
        // The signature may be logged, but the secret that goes into it must not appear in any
        // line.
        Assert.DoesNotContain(k.Log.Lines, l => l.Message.Contains(KiboHost.Secret));
    }

    [Fact]
    public void APostWithoutASecretCarriesNoSignHeader()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok("{}"));
        var done = false;
        // Both callbacks end the wait, so a failed request does not run into the frame limit and
        // the check on the headers decides.
        KiboBase.HttpPostJson(k.Mono(), server.BaseAddress + "/x", "{}", null, _ => done = true, (_, _) => done = true);
        Assert.True(k.StepUntil(() => done));
        Assert.False(Assert.Single(server.Requests).Headers.ContainsKey("sign"));
    }

    [Fact]
    public void AnHttpErrorStatusReachesTheFailCompletionWithTheStatusAndErrorText()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => new InMemoryHttpHandler.Answer(500, "oops"));
        (long Code, string? Error)? failed = null;
        var succeeded = false;
        KiboBase.HttpPostJson(k.Mono(), server.BaseAddress + "/x", "{}", KiboHost.Secret, _ => succeeded = true, (c, e) => failed = (c, e));
        // Waits for the failure callback only; the flag checked next shows that the success
        // callback did not run as well.
        Assert.True(k.StepUntil(() => failed is not null));
        Assert.False(succeeded);
        Assert.Equal(500, failed!.Value.Code);
        Assert.Contains("500", failed.Value.Error);
        Assert.True(k.Log.Contains("kibo:kibo: http request failed"));
    }

    [Fact]
    public void AGetToAPortWhereNothingListensFailsAtOnceWithCodeZeroInTheEngineLog()
    {
        using var k = new KiboHost();
        KiboBase.SetDebug(false); // the GET's failure lines do not depend on the switch
        (long Code, string? Error)? failed = null;
        KiboBase.HttpGET(k.Mono(), k.Unreachable() + "/timestamp", _ => { }, (c, e) => failed = (c, e));
        // Failing to connect takes real time while frames go by, so the frame limit is set
        // explicitly.
        Assert.True(k.StepUntil(() => failed is not null, maxFrames: 2000));
        // No answer arrived, so there is no HTTP status and the code is 0; the error text has to
        // say what went wrong.
        Assert.Equal(0, failed!.Value.Code);
        Assert.False(string.IsNullOrEmpty(failed.Value.Error));
        Assert.True(k.Log.Contains("kibo: http request failed"));
    }

    [Fact]
    public void ARequestRunOnADestroyedComponentNeverCompletes()
    {
        using var k = new KiboHost();
        var server = k.Serve(_ => InMemoryHttpHandler.Answer.Ok("{}"));
        var mono = k.Mono();
        var called = false;
        KiboBase.HttpGET(mono, server.BaseAddress + "/timestamp", _ => called = true, (_, _) => called = true);
        // Destroyed before a single frame has run, while the request is still under way.
        Engine.SceneGraph.GameObject.Destroy(mono.GameObject);
        // Leaves time for an answer to come in; without it the check below would pass simply
        // because nothing had happened yet.
        k.Settle();
        Assert.False(called);
    }
}
