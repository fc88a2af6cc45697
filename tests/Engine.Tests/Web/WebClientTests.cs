/*
 * Checks the host's web client: how a request's outcome becomes a WebResult, and that its task
 * completes only in a frame. A test sends with Get or Post, waits until the answer is in, then
 * steps the host, which completes the task on the main thread. Two tests go through a real
 * loopback socket; the others use an in-memory handler, one of them with a fake clock. Failures
 * arrive as results with an Error, not as exceptions.
 */
using System.Text;
using Engine.Core;
using Engine.Web;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Web;

public class WebClientTests
{
    /// <summary>Waits for the request's answer to reach the main thread, then runs the frame that completes it.</summary>
    private static WebResult Finish(EngineHost host, Task<WebResult> task)
    {
        Assert.True(host.Web.WaitForAnswers(TimeSpan.FromSeconds(30)), "no answer within 30 s");
        host.Step();
        // Result is read only from a task that has already completed, so it cannot block the
        // thread that has to run the frames.
        return task.IsCompletedSuccessfully ? task.Result : throw new InvalidOperationException("not completed");
    }

    /// <summary>
    /// Swaps the host's client for one over a handler that answers from the given function. Pass a
    /// time provider to control the time-outs. The caller owns the returned host and must dispose
    /// it, hence the "using var _ = t" in the tests.
    /// </summary>
    private static (TestHost Host, InMemoryHttpHandler Handler) InMemory(Func<InMemoryHttpHandler.Request, InMemoryHttpHandler.Answer> answer, TimeProvider? time = null)
    {
        var t = new TestHost();
        var handler = new InMemoryHttpHandler(answer);
        t.Host.UseWeb(handler, time);
        return (t, handler);
    }

    // Through a real socket: the request leaves the main thread and its answer comes back only in a frame.
    [Fact]
    public void AGetThroughASocketCompletesOnTheMainThreadInsideAFrameWithStatusAndText()
    {
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Answer.Ok("{\"timestamp\":1}"));
        using var t = new TestHost();
        var task = t.Host.Web.Get(server.BaseAddress + "/timestamp", [new("X-Probe", "1")], 5000);
        int? completedOn = null;
        // The continuation is posted to the current synchronization context, so it records the
        // thread that pumps that context. FromCurrentSynchronizationContext throws when there is
        // none, so the host is created first.
        task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskScheduler.FromCurrentSynchronizationContext());
        Assert.True(t.Host.Web.WaitForAnswers(TimeSpan.FromSeconds(30)));
        Assert.False(task.IsCompleted); // answered, but only a frame can complete it
        Assert.Equal(new WebResult(200, "{\"timestamp\":1}", null), Finish(t.Host, task));
        // A further frame gives the posted continuation its turn before the recorded thread id is
        // compared.
        t.Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/timestamp", "1"), (seen.Method, seen.Path, seen.Headers["X-Probe"]));
    }

    [Fact]
    public void ARefusedConnectionCompletesWithAnErrorAndNoStatus()
    {
        using var t = new TestHost();
        var task = t.Host.Web.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/timestamp", timeoutMs: 60_000);
        // Well inside the 60-second time-out: the refusal itself ends the request.
        var result = Finish(t.Host, task);
        // Status 0 means that no HTTP response came at all, as opposed to an error status such as
        // 500.
        Assert.Equal(0, result.StatusCode);
        Assert.True(result.IsError);
        Assert.Null(result.Text);
    }

    [Fact]
    public void APostSendsTheRawBodyWithItsHeadersIncludingContentType()
    {
        var (t, handler) = InMemory(_ => InMemoryHttpHandler.Answer.Ok("ok"));
        using var _ = t;
        // The Chinese character takes three bytes in UTF-8, so these 9 characters make 11 bytes.
        // Comparing bytes would show a body that was encoded again on the way.
        var body = Encoding.UTF8.GetBytes("{\"a\":\"兑\"}");
        // .NET keeps Content-Type with the content's headers and refuses it among the request's
        // own, so the client has to sort this one list into both.
        var task = t.Host.Web.Post(handler.BaseAddress + "/v1/rule/get", body,
            [new("sign", "abc"), new("Content-Type", "application/json;charset=utf-8")], 5000);
        Assert.False(Finish(t.Host, task).IsError);
        var seen = Assert.Single(handler.Requests);
        Assert.Equal(("POST", "/v1/rule/get"), (seen.Method, seen.Path));
        Assert.Equal(body, seen.BodyBytes);
        Assert.Equal("abc", seen.Headers["sign"]);
        Assert.Equal("application/json;charset=utf-8", seen.Headers["Content-Type"]);
    }

    [Fact]
    public void AnHttpErrorStatusCarriesTheStatusTheTextAndAnErrorText()
    {
        var (t, handler) = InMemory(_ => new InMemoryHttpHandler.Answer(500, "down"));
        using var _ = t;
        var result = Finish(t.Host, t.Host.Web.Get(handler.BaseAddress + "/x", timeoutMs: 5000));
        Assert.Equal(500, result.StatusCode);
        Assert.Equal("down", result.Text);
        // The error text is set although the body was read, so a caller must look at Error and not
        // only at Text.
        Assert.Contains("500", result.Error);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsInATimeoutErrorOnceTheTimeOutHasPassed()
    {
        var time = new FakeTimeProvider();
        var (t, handler) = InMemory(_ => new InMemoryHttpHandler.Answer(200, "", Hang: true), time);
        using var _ = t;
        var task = t.Host.Web.Post(handler.BaseAddress + "/slow", [1, 2, 3], timeoutMs: 150);
        // The clock may move only once the handler holds the request; moved earlier, it could run
        // ahead of the start of the time-out and the 150 ms would not add up.
        Assert.True(handler.WaitForRequest(TimeSpan.FromSeconds(30)));
        time.Advance(TimeSpan.FromMilliseconds(149));
        // At 149 of 150 ms even ten frames must not complete the task; the last millisecond does.
        t.Host.Step(10);
        Assert.False(task.IsCompleted);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(new WebResult(0, null, "Request timeout"), Finish(t.Host, task));
    }

    /// <summary>
    /// The limit itself is still accepted and one byte more is dropped, for plain and streamed
    /// answers alike. The text is all "a", one byte each in UTF-8, so its length equals its size in
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(WebClient.MaxResponseBytes, false, false)]
    [InlineData(WebClient.MaxResponseBytes + 1, false, true)]
    [InlineData(WebClient.MaxResponseBytes, true, false)]
    [InlineData(WebClient.MaxResponseBytes + 1, true, true)]
    public void AnAnswerOverTheSizeLimitIsDroppedWithAnError(int size, bool streamed, bool dropped)
    {
        var big = new string('a', size);
        var (t, handler) = InMemory(_ => new InMemoryHttpHandler.Answer(200, big, Streamed: streamed));
        using var _ = t;
        var result = Finish(t.Host, t.Host.Web.Get(handler.BaseAddress + "/big"));
        Assert.Equal(200, result.StatusCode);
        if (dropped) Assert.Equal(new WebResult(200, null, "Response too large"), result);
        else Assert.Equal((size, null), (result.Text?.Length, result.Error));
    }

    /// <summary>
    /// The first does not parse as an absolute address; the second does, but its scheme is not
    /// HTTP. Both still need a frame to complete, and neither reaches the handler.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void ABadAddressCompletesWithAnErrorInsteadOfThrowing(string url)
    {
        var (t, handler) = InMemory(_ => InMemoryHttpHandler.Answer.Ok("ok"));
        using var _ = t;
        Assert.StartsWith("Invalid URL", Finish(t.Host, t.Host.Web.Get(url)).Error);
        Assert.Empty(handler.Requests);
    }

    [Fact]
    public async Task EachHostHasItsOwnClientAndAReplacedOneIsDisposed()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        Assert.NotSame(a.Host.Web, b.Host.Web);
        var first = a.Host.Web;
        var handler = new InMemoryHttpHandler(_ => InMemoryHttpHandler.Answer.Ok("ok"));
        Assert.Same(a.Host.UseWeb(handler), a.Host.Web);
        // UseWeb has disposed the first client, yet a request on it must still complete, with an
        // error. Finish would not do here: it waits on host.Web, which is now the new client.
        var late = first.Get(handler.BaseAddress + "/x");
        Assert.True(first.WaitForAnswers(TimeSpan.FromSeconds(30)));
        a.Host.Step();
        Assert.True(late.IsCompleted);
        Assert.Contains("disposed", (await late).Error);
        Assert.Empty(handler.Requests);
    }
}
