using TestSupport;

namespace Kibo.Tests.Support;

/// <summary>A loopback stand-in for the cash-out server whose answers each test sets.</summary>
public sealed class CashOutServerStub : IDisposable
{
    public LoopbackHttpServer Server { get; }
    public LoopbackHttpServer.Answer Rule { get; set; } = LoopbackHttpServer.Answer.Ok(Answers.Open());
    public LoopbackHttpServer.Answer Review { get; set; } = LoopbackHttpServer.Answer.Ok("{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"review_id\":\"r-1\"}}");
    public LoopbackHttpServer.Answer Time { get; set; } = LoopbackHttpServer.Answer.Ok(Answers.Timestamp(1714608000000));

    public CashOutServerStub() =>
        Server = new LoopbackHttpServer(r => r.Path switch
        {
            "/v1/rule/get" => Rule,
            "/v1/cash/review" => Review,
            "/timestamp" => Time,
            _ => new LoopbackHttpServer.Answer(404, "{}"),
        });

    public string BaseAddress => Server.BaseAddress;

    public int Count(string path) => Server.Requests.Count(r => r.Path == path);

    public LoopbackHttpServer.Request Last(string path) => Server.Requests.Last(r => r.Path == path);

    public void Dispose() => Server.Dispose();
}
