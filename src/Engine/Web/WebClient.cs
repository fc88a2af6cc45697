using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Threading;

namespace Engine.Web;

/// <summary>
/// GET and POST with headers and a time-out, over one message handler (sockets in a run, an in-memory
/// handler in tests). The request runs off the main thread; its task completes on the main thread of the
/// host that owns the client, inside a frame. A time-out, a refused connection or a bad address completes
/// with an error rather than throwing or hanging. No redirect is followed: a 3xx answer is an error
/// like any other, so a signed body or its headers never travel to a host the caller did not name.
/// </summary>
public sealed class WebClient : IDisposable
{
    /// <summary>Answers larger than this are dropped with an error instead of filling memory.</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    public const int DefaultTimeoutMs = 30_000;

    private readonly Lazy<HttpClient> _client;
    private readonly MainThreadContext? _context;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private int _inFlight;

    /// <param name="handler">Carries the requests; the client owns and disposes it.</param>
    /// <param name="context">Where completions run; without one they complete on a pool thread.</param>
    /// <param name="time">Measures the time-outs (real time unless a test replaces it).</param>
    public WebClient(HttpMessageHandler handler, MainThreadContext? context = null, TimeProvider? time = null)
        : this(handler is null ? throw new ArgumentNullException(nameof(handler)) : () => handler, context, time)
    {
    }

    /// <summary>
    /// A client whose handler is made by <paramref name="handler"/> when the first request goes out, on the thread
    /// that sends it: making the HTTP stack costs milliseconds that a frame need not wait for.
    /// </summary>
    public WebClient(Func<HttpMessageHandler> handler, MainThreadContext? context = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Each request has its own time-out.
        _client = new Lazy<HttpClient>(() => new HttpClient(handler()) { Timeout = Timeout.InfiniteTimeSpan }, LazyThreadSafetyMode.ExecutionAndPublication);
        _context = context;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The socket handler a run uses; it follows no redirect.</summary>
    public static HttpMessageHandler CreateSocketHandler() => new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    /// <summary>Requests started whose completion has not yet been handed to the main thread.</summary>
    public int InFlight { get { lock (_gate) return _inFlight; } }

    public Task<WebResult> Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutMs = DefaultTimeoutMs) =>
        Send(HttpMethod.Get, url, null, headers, timeoutMs);

    /// <summary>POSTs body as the raw upload; a "Content-Type" header, if given, describes it.</summary>
    public Task<WebResult> Post(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutMs = DefaultTimeoutMs) =>
        Send(HttpMethod.Post, url, body ?? [], headers, timeoutMs);

    /// <summary>
    /// Blocks until every request started has handed its completion to the main thread (the next frame
    /// then completes it), or until timeout passes; false on the time-out. Tests wait here instead of polling.
    /// </summary>
    public bool WaitForAnswers(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_inFlight > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        if (_client.IsValueCreated) _client.Value.Dispose();
    }

    private volatile bool _disposed;

    private Task<WebResult> Send(HttpMethod method, string url, byte[]? body, IEnumerable<KeyValuePair<string, string>>? headers, int timeoutMs)
    {
        var context = _context;
        var headerCopy = headers?.ToArray(); // the caller may reuse its collection
        var tcs = new TaskCompletionSource<WebResult>(context is null ? TaskCreationOptions.RunContinuationsAsynchronously : TaskCreationOptions.None);
        lock (_gate) _inFlight++;
        _ = Task.Run(async () =>
        {
            WebResult result;
            try { result = await SendCore(method, url, body, headerCopy, timeoutMs).ConfigureAwait(false); }
            catch (Exception e) { result = new WebResult(0, null, e.Message); }
            if (context is null) tcs.TrySetResult(result);
            else context.Post(static s => { var (t, r) = ((TaskCompletionSource<WebResult>, WebResult))s!; t.TrySetResult(r); }, (tcs, result));
            // Counted down only once the completion is posted, so that a waiter's next frame finds it.
            lock (_gate)
            {
                _inFlight--;
                if (_inFlight == 0) Monitor.PulseAll(_gate);
            }
        });
        return tcs.Task;
    }

    private async Task<WebResult> SendCore(HttpMethod method, string url, byte[]? body, KeyValuePair<string, string>[]? headers, int timeoutMs)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResult(0, null, $"Invalid URL: {url}");
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Max(1, timeoutMs)), _time);
        using var request = new HttpRequestMessage(method, uri);
        if (body is not null) request.Content = new ByteArrayContent(body);
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                if (request.Headers.TryAddWithoutValidation(name, value)) continue;
                if (request.Content is null) continue; // a content header without content has nothing to describe
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        long status = 0;
        try
        {
            // A request still on its way out when the client closed is not sent.
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            var text = await ReadText(response.Content, cts.Token).ConfigureAwait(false);
            if (text is null) return new WebResult(status, null, "Response too large");
            // Only a 2xx is an answer: a 3xx names another place, which this client does not go to.
            var error = status is < 200 or >= 300 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null;
            return new WebResult(status, text, error);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new WebResult(status, null, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return new WebResult(status, null, e.HttpRequestError == HttpRequestError.ConnectionError
                ? "Cannot connect to destination host (" + e.Message + ")"
                : e.Message);
        }
    }

    // Null when the answer exceeds the size limit.
    private static async Task<string?> ReadText(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, EncodingOf(content.Headers.ContentType), detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(token).ConfigureAwait(false);
    }

    private static Encoding EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
