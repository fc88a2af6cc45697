using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace TestSupport;

/// <summary>
/// Answers requests in memory, without a socket: each case answers what it needs and every request is
/// recorded. Installed on a host with <c>host.UseWeb(handler)</c>.
/// </summary>
public sealed class InMemoryHttpHandler : HttpMessageHandler
{
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] BodyBytes)
    {
        public string Body => Encoding.UTF8.GetString(BodyBytes);
    }

    /// <summary>
    /// What to answer. Hang never answers (until the request is cancelled); Refuse fails as a refused
    /// connection does; Streamed sends the body without a length, as a chunked answer.
    /// </summary>
    public sealed record Answer(int Status, string Body, bool Hang = false, bool Refuse = false, bool Streamed = false)
    {
        /// <summary>When set, the answer waits for this task, so a test can look at what shows while a request is out.</summary>
        public Task? HeldUntil { get; init; }

        public static Answer Ok(string body) => new(200, body);
        public static Answer Refused { get; } = new(0, "", Refuse: true);
    }

    private readonly Func<Request, Answer> _answer;
    private readonly SemaphoreSlim _arrived = new(0);

    public InMemoryHttpHandler(Func<Request, Answer> answer) => _answer = answer;

    /// <summary>Any address reaches this handler; this one reads as the server it stands in for.</summary>
    public string BaseAddress { get; } = "https://cashout.test";

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>Blocks until one more request has arrived (each call consumes one arrival); false on the time-out.</summary>
    public bool WaitForRequest(TimeSpan timeout) => _arrived.Wait(timeout);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // The raw values, as a server would read them off the wire.
        foreach (var (name, values) in request.Headers.NonValidated) headers[name] = values.ToString();
        var body = Array.Empty<byte>();
        if (request.Content is { } content)
        {
            foreach (var (name, values) in content.Headers.NonValidated) headers[name] = values.ToString();
            body = await content.ReadAsByteArrayAsync(cancellationToken);
        }
        var recorded = new Request(request.Method.Method, request.RequestUri!.AbsolutePath, headers, body);
        Requests.Enqueue(recorded);
        _arrived.Release();
        var answer = _answer(recorded);
        if (answer.Refuse)
            throw new HttpRequestException(HttpRequestError.ConnectionError, $"Connection refused ({request.RequestUri.Authority})");
        if (answer.Hang) await Task.Delay(Timeout.Infinite, cancellationToken);
        if (answer.HeldUntil is { } held) await held.WaitAsync(cancellationToken);
        var bytes = Encoding.UTF8.GetBytes(answer.Body);
        HttpContent answerContent = answer.Streamed ? new StreamContent(new UnknownLengthStream(bytes)) : new ByteArrayContent(bytes);
        answerContent.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=utf-8");
        return new HttpResponseMessage((HttpStatusCode)answer.Status) { Content = answerContent, RequestMessage = request };
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _arrived.Dispose();
        base.Dispose(disposing);
    }

    // A stream that cannot tell its length, so the answer carries none.
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
