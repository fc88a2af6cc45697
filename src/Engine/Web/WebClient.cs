using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Core;

namespace Engine.Web;

/// <summary>
/// GET and POST with headers and a time-out. The request runs off the main thread; its task completes
/// on the main thread of the host that started it, inside a frame. A time-out, a refused connection or
/// a bad address completes with an error rather than throwing or hanging.
/// </summary>
public static class WebClient
{
    /// <summary>Answers larger than this are dropped with an error instead of filling memory.</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    public const int DefaultTimeoutMs = 30_000;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own time-out
    };

    private static int _inFlight;

    /// <summary>Requests started and not yet answered (tests use it to let sockets work between frames).</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public static Task<WebResult> Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutMs = DefaultTimeoutMs) =>
        Send(HttpMethod.Get, url, null, headers, timeoutMs);

    /// <summary>POSTs body as the raw upload; a "Content-Type" header, if given, describes it.</summary>
    public static Task<WebResult> Post(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutMs = DefaultTimeoutMs) =>
        Send(HttpMethod.Post, url, body ?? [], headers, timeoutMs);

    private static Task<WebResult> Send(HttpMethod method, string url, byte[]? body, IEnumerable<KeyValuePair<string, string>>? headers, int timeoutMs)
    {
        var context = EngineHost.Current?.Context;
        var headerCopy = headers?.ToArray(); // the caller may reuse its collection
        var tcs = new TaskCompletionSource<WebResult>(context is null ? TaskCreationOptions.RunContinuationsAsynchronously : TaskCreationOptions.None);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            WebResult result;
            try { result = await SendCore(method, url, body, headerCopy, timeoutMs).ConfigureAwait(false); }
            catch (Exception e) { result = new WebResult(0, null, e.Message); }
            Interlocked.Decrement(ref _inFlight);
            if (context is null) tcs.TrySetResult(result);
            else context.Post(static s => { var (t, r) = ((TaskCompletionSource<WebResult>, WebResult))s!; t.TrySetResult(r); }, (tcs, result));
        });
        return tcs.Task;
    }

    private static async Task<WebResult> SendCore(HttpMethod method, string url, byte[]? body, KeyValuePair<string, string>[]? headers, int timeoutMs)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResult(0, null, $"Invalid URL: {url}");
        using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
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
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            var text = await ReadText(response.Content, cts.Token).ConfigureAwait(false);
            if (text is null) return new WebResult(status, null, "Response too large");
            var error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null;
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
