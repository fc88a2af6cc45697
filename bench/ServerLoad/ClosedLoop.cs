using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;

namespace ServerLoad;

/// <summary>
/// A fixed number of clients, each with one connection and one request at a time, sending the next as soon as
/// the answer is in: the rate the server sustains for that many clients. Client i talks to server i mod the
/// number of servers.
/// </summary>
public static class ClosedLoop
{
    public static async Task<LoadResult> RunAsync(Uri[] servers, int clients, int seconds, int warmupSeconds, Func<int, long, SignedRequest> next)
    {
        var http = Enumerable.Range(0, clients).Select(i => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        })
        { BaseAddress = servers[i % servers.Length], Timeout = TimeSpan.FromSeconds(30) }).ToArray();
        try
        {
            // Warm-up: connections, the server's code paths and the database's caches. Its answers are counted
            // (its rows are stored too) but not its time.
            var warm = await PhaseAsync(http, warmupSeconds, next, 0);
            var measured = await PhaseAsync(http, seconds, next, 1_000_000_000);
            return measured with
            {
                WarmupAccepted = warm.Accepted,
                WarmupFailed = warm.Failed,
            };
        }
        finally
        {
            foreach (var client in http)
                client.Dispose();
        }
    }

    private static async Task<LoadResult> PhaseAsync(HttpClient[] http, int seconds, Func<int, long, SignedRequest> next, long firstIndex)
    {
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        var perClient = await Task.WhenAll(http.Select((client, c) => Task.Run(async () =>
        {
            var latencies = new List<double>();
            int accepted = 0, refused = 0, failed = 0;
            for (var n = firstIndex; clock.Elapsed < end; n++)
            {
                var request = next(c, n);
                var started = clock.ElapsedTicks;
                var outcome = await SendAsync(client, request);
                latencies.Add((clock.ElapsedTicks - started) * 1000.0 / Stopwatch.Frequency);
                if (outcome == 0) accepted++; else if (outcome == 1) refused++; else failed++;
            }
            return (latencies, accepted, refused, failed);
        })));
        var elapsed = clock.Elapsed;
        var all = perClient.SelectMany(p => p.latencies).ToArray();
        return new LoadResult(all.Length, perClient.Sum(p => p.accepted), perClient.Sum(p => p.refused), perClient.Sum(p => p.failed), elapsed, all);
    }

    private static async Task<int> SendAsync(HttpClient client, SignedRequest request)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Path) { Content = new ByteArrayContent(request.Body) };
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
            message.Headers.TryAddWithoutValidation("sign", request.Sign);
            using var response = await client.SendAsync(message);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            if (!response.IsSuccessStatusCode)
                return 2;
            using var answer = JsonDocument.Parse(bytes);
            return answer.RootElement.GetProperty("state").GetProperty("code").GetInt32() == 0 ? 0 : 1;
        }
        catch (Exception)
        {
            return 2;
        }
    }
}
