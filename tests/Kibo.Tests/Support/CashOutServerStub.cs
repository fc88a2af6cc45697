/*
 * Answers the host's web requests by path from properties that a test may set at any time. The
 * handler reads the property when a request arrives, so an answer changed after the SDK has opened
 * serves the next request. Create it before opening the SDK, whose start already needs answers.
 */
using TestSupport;

namespace Kibo.Tests.Support;

/// <summary>An in-memory stand-in for the cash-out server, installed on a test host, whose answers each test sets.</summary>
public sealed class CashOutServerStub
{
    public InMemoryHttpHandler Server { get; }
    public InMemoryHttpHandler.Answer Rule { get; set; } = InMemoryHttpHandler.Answer.Ok(Answers.Open());
    public InMemoryHttpHandler.Answer Review { get; set; } = InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"review_id\":\"r-1\"}}");
    public InMemoryHttpHandler.Answer Status { get; set; } = InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"reviews\":[]}}");
    public InMemoryHttpHandler.Answer Time { get; set; } = InMemoryHttpHandler.Answer.Ok(Answers.Timestamp(1714608000000));

    /// <summary>
    /// An unknown path gets a 404 instead of an exception, so a wrong endpoint appears as a failed
    /// request.
    /// </summary>
    public CashOutServerStub(KiboHost k) =>
        Server = k.Serve(r => r.Path switch
        {
            "/v1/rule/get" => Rule,
            "/v1/cash/review" => Review,
            "/v1/cash/status" => Status,
            "/timestamp" => Time,
            _ => new InMemoryHttpHandler.Answer(404, "{}"),
        });

    public string BaseAddress => Server.BaseAddress;

    public int Count(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>
    /// Throws when no request went to the path, so a test reading it also proves that one was sent.
    /// </summary>
    public InMemoryHttpHandler.Request Last(string path) => Server.Requests.Last(r => r.Path == path);
}
