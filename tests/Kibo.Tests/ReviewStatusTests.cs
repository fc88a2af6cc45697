/*
 * Checks the SDK's review status look-up against an in-memory server: the parsed list, the signed
 * request and the failure codes. Fetch opens the SDK, starts one look-up and steps frames until a
 * completion has filled a LookUp. Tests set the stub's Status answer before calling it and then
 * assert that just one of the two completions ran.
 */
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class ReviewStatusTests
{
    /// <summary>
    /// Holds what the look-up's two completions received, one entry per call.
    /// </summary>
    private sealed class LookUp
    {
        /// <summary>
        /// A list of lists, so that an answer with no reviews still adds an entry and makes Done
        /// true; one flat list could not tell it from no answer.
        /// </summary>
        public readonly List<List<KiboReview>> Lists = [];
        public readonly List<(long Code, string? Error)> Failures = [];
        public bool Done => Lists.Count + Failures.Count > 0;
    }

    /// <summary>
    /// Runs one look-up to its end and checks that its completion runs on the thread that steps the
    /// frames. The thread assert stands before the Add, so a call from another thread records
    /// nothing.
    /// </summary>
    private static LookUp Fetch(KiboHost k, CashOutServerStub server)
    {
        var ui = k.OpenSdk(server.BaseAddress);
        var lookUp = new LookUp();
        var mainThread = Environment.CurrentManagedThreadId;
        ui.Manager!.GetReviewStatus(k.Mono(),
            list => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); lookUp.Lists.Add(list); },
            (c, e) => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); lookUp.Failures.Add((c, e)); });
        Assert.True(k.StepUntil(() => lookUp.Done));
        return lookUp;
    }

    /// <summary>
    /// The server's list has r-2, submitted at 2000, before r-1, submitted at 1000, so sorting by
    /// id or by oldest submission would fail. The pending review also shows that a null decision
    /// time and reason stay null.
    /// </summary>
    [Fact]
    public void TheListComesBackInTheServersOrderFromASignedRequestNamingTheGameAndDevice()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k)
        {
            Status = InMemoryHttpHandler.Answer.Ok("""
                {"state":{"code":0,"msg":"ok"},"data":{"reviews":[
                  {"review_id":"r-2","item_name":"g0","amount":1000,"status":"rejected","submitted_at":2000,"decided_at":3000,"reason":"account does not match"},
                  {"review_id":"r-1","item_name":"g1","amount":2000,"status":"pending","submitted_at":1000,"decided_at":null,"reason":null}]}}
                """),
        };

        var lookUp = Fetch(k, server);

        var list = Assert.Single(lookUp.Lists);
        Assert.Equal(
            [new KiboReview("r-2", "g0", 1000, "rejected", 2000, 3000, "account does not match"), new KiboReview("r-1", "g1", 2000, "pending", 1000, null, null)],
            list);
        var request = server.Last("/v1/cash/status");
        // The body is compared as text, which fixes key order and spacing too; the signature
        // covers exactly these characters.
        Assert.Equal("{\"game_id\":\"game-7\",\"device_id\":\"device-9\"}", request.Body);
        Assert.Equal(KiboBase.MD5(request.Body + KiboHost.Secret), request.Headers["sign"]);
    }

    /// <summary>
    /// An HTTP error gives its status and a refusal gives the server's code. The other answers give
    /// UnreadableAnswer: no JSON, no reviews array, an amount sent as text, or a review id with a
    /// line break. An unusable entry thus fails the look-up instead of giving an empty list.
    /// </summary>
    [Theory]
    [InlineData(503, "busy", 503L)]
    [InlineData(200, "{\"state\":{\"code\":7,\"msg\":\"closed\"}}", 7L)]
    [InlineData(200, "not json", KiboCallbackManager.UnreadableAnswer)]
    [InlineData(200, "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{}}", KiboCallbackManager.UnreadableAnswer)]
    [InlineData(200, "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"reviews\":[{\"review_id\":\"r-1\",\"item_name\":\"g0\",\"amount\":\"1000\",\"status\":\"pending\",\"submitted_at\":1}]}}", KiboCallbackManager.UnreadableAnswer)]
    [InlineData(200, "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"reviews\":[{\"review_id\":\"bad id\\n\",\"item_name\":\"g0\",\"amount\":1000,\"status\":\"pending\",\"submitted_at\":1}]}}", KiboCallbackManager.UnreadableAnswer)]
    public void AFailureARefusalOrAnUnreadableAnswerGoesToTheFailCompletionOnly(int status, string body, long expectedCode)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k) { Status = new InMemoryHttpHandler.Answer(status, body) };

        var lookUp = Fetch(k, server);

        Assert.Empty(lookUp.Lists);
        Assert.Equal(expectedCode, Assert.Single(lookUp.Failures).Code);
    }
}
