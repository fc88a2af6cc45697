/*
 * Checks that the web client reports a 3xx status as an error and does not follow it. Send issues
 * a GET or POST, and Finish waits for its answer and runs the frame that completes it. The first
 * test uses two loopback servers, so a followed redirect would show up as a request at the second;
 * the other feeds bare statuses through an in-memory handler.
 */
using System.Text;
using Engine.Core;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>A redirect is an answer like any failure: nothing is sent on to the host it names.</summary>
public class WebRedirectTests
{
    /// <summary>
    /// The wait of 30 s is longer than the 5 s time-out given in Send, so a slow request should
    /// come back as an error result before the wait gives up.
    /// </summary>
    private static WebResult Finish(EngineHost host, Task<WebResult> task)
    {
        Assert.True(host.Web.WaitForAnswers(TimeSpan.FromSeconds(30)), "no answer within 30 s");
        host.Step();
        return task.IsCompletedSuccessfully ? task.Result : throw new InvalidOperationException("not completed");
    }

    /// <summary>
    /// Any method other than "POST" is sent as a GET, which has no body.
    /// </summary>
    private static Task<WebResult> Send(EngineHost host, string method, string url) => method == "POST"
        ? host.Web.Post(url, Encoding.UTF8.GetBytes("{\"device_id\":\"d\"}"), [new("sign", "abc"), new("Content-Type", "application/json;charset=utf-8")], 5000)
        : host.Web.Get(url, [new("sign", "abc")], 5000);

    // Through the socket handler a run uses, which is what would follow the Location header.
    [Theory]
    [InlineData("POST", 307)]
    [InlineData("POST", 308)]
    [InlineData("POST", 302)]
    [InlineData("GET", 302)]
    [InlineData("GET", 301)]
    public void ARedirectThroughASocketFailsWithItsStatusAndNeverReachesTheOtherHost(string method, int status)
    {
        // By the HTTP standard 307 and 308 repeat the method and body at the new address, so
        // following one would hand over the signed JSON. This server's empty request list proves
        // that it was not sent.
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Ok("{\"taken\":true}"));
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Answer(status, "", Location: other.BaseAddress + "/v1/rule/get"));
        using var t = new TestHost();
        var result = Finish(t.Host, Send(t.Host, method, server.BaseAddress + "/v1/rule/get"));
        Assert.True(result.IsError);
        Assert.Equal(status, result.StatusCode);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), result.Error);
        Assert.Single(server.Requests);
        Assert.Empty(other.Requests);
    }

    // Whatever the handler, a 3xx that reaches the client is no success.
    [Theory]
    [InlineData("POST", 307)]
    [InlineData("GET", 302)]
    [InlineData("GET", 304)]
    public void ARedirectStatusFromAnyHandlerIsAnError(string method, int status)
    {
        using var t = new TestHost();
        var handler = new InMemoryHttpHandler(_ => new InMemoryHttpHandler.Answer(status, "{\"taken\":true}"));
        t.Host.UseWeb(handler);
        var result = Finish(t.Host, Send(t.Host, method, handler.BaseAddress + "/x"));
        Assert.True(result.IsError);
        Assert.Equal(status, result.StatusCode);
    }
}
