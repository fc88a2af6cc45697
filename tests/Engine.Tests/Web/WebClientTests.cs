using System.Text;
using Engine.Core;
using Engine.Web;

namespace Engine.Tests.Web;

public class WebClientTests
{
    // Lets the sockets work between frames; the frame clock, not the wall clock, is what tests look at.
    private static bool StepUntilDone(EngineHost host, Task task, int maxFrames = 3000) =>
        host.StepUntil(() =>
        {
            if (!task.IsCompleted) Thread.Sleep(1);
            return task.IsCompleted;
        }, maxFrames);

    private static WebResult Done(Task<WebResult> task) => task.IsCompletedSuccessfully ? task.Result : throw new InvalidOperationException("not completed");

    [Fact]
    public void AGetCompletesOnTheMainThreadInsideAFrameWithStatusAndText()
    {
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Answer.Ok("{\"timestamp\":1}"));
        using var t = new TestHost();
        var task = WebClient.Get(server.BaseAddress + "/timestamp", [new("X-Probe", "1")], 5000);
        Thread.Sleep(200);
        Assert.False(task.IsCompleted); // only a frame can complete it
        int? completedOn = null;
        task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskScheduler.FromCurrentSynchronizationContext());
        Assert.True(StepUntilDone(t.Host, task));
        t.Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(new WebResult(200, "{\"timestamp\":1}", null), Done(task));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/timestamp", "1"), (seen.Method, seen.Path, seen.Headers["X-Probe"]));
    }

    [Fact]
    public void APostSendsTheRawBodyWithItsHeadersIncludingContentType()
    {
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Answer.Ok("ok"));
        using var t = new TestHost();
        var body = Encoding.UTF8.GetBytes("{\"a\":\"兑\"}");
        var task = WebClient.Post(server.BaseAddress + "/v1/rule/get", body,
            [new("sign", "abc"), new("Content-Type", "application/json;charset=utf-8")], 5000);
        Assert.True(StepUntilDone(t.Host, task));
        Assert.False(Done(task).IsError);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(body, seen.BodyBytes);
        Assert.Equal("abc", seen.Headers["sign"]);
        Assert.Equal("application/json;charset=utf-8", seen.Headers["Content-Type"]);
    }

    [Fact]
    public void AnHttpErrorStatusCarriesTheStatusTheTextAndAnErrorText()
    {
        using var server = new LoopbackHttpServer(r => new LoopbackHttpServer.Answer(500, "down"));
        using var t = new TestHost();
        var task = WebClient.Get(server.BaseAddress + "/x", timeoutMs: 5000);
        Assert.True(StepUntilDone(t.Host, task));
        Assert.Equal(500, Done(task).StatusCode);
        Assert.Equal("down", Done(task).Text);
        Assert.Contains("500", Done(task).Error);
    }

    [Fact]
    public void ARefusedConnectionCompletesWithAnErrorAndNoStatus()
    {
        using var t = new TestHost();
        var task = WebClient.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/timestamp", timeoutMs: 60_000);
        // Well inside the 60-second time-out: the refusal itself ends the request.
        Assert.True(StepUntilDone(t.Host, task, maxFrames: 5000));
        Assert.Equal(0, Done(task).StatusCode);
        Assert.True(Done(task).IsError);
        Assert.Null(Done(task).Text);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsInATimeoutError()
    {
        using var server = new LoopbackHttpServer(r => new LoopbackHttpServer.Answer(200, "", Hang: true));
        using var t = new TestHost();
        var task = WebClient.Post(server.BaseAddress + "/slow", [1, 2, 3], timeoutMs: 150);
        Assert.True(StepUntilDone(t.Host, task));
        Assert.Equal(new WebResult(0, null, "Request timeout"), Done(task));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void ABadAddressCompletesWithAnErrorInsteadOfThrowing(string url)
    {
        using var t = new TestHost();
        var task = WebClient.Get(url);
        Assert.True(StepUntilDone(t.Host, task));
        Assert.StartsWith("Invalid URL", Done(task).Error);
    }
}
