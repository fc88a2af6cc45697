/*
 * Measures a server under load whose pace does not depend on its answers. RunAsync warms the
 * connections, then a pacing thread starts each request at its planned tick without waiting for
 * earlier ones. SendAsync writes the latency and outcome into the slot of its own index, so the
 * shared arrays need no lock. They are summarised only after all the tasks have ended.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;

namespace ServerLoad;

/// <summary>Sends prepared requests at a fixed rate and records each one's latency from its planned start.</summary>
public static class OpenLoop
{
    public static async Task<LoadResult> RunAsync(Uri baseAddress, SignedRequest[] requests, int rate, int connections)
    {
        // The infinite lifetime keeps connections from being retired for age during a run, which
        // would add reconnects to the latencies.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = baseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // Warm the connection pool and the server's code paths outside the measurement.
        await Task.WhenAll(Enumerable.Range(0, Math.Min(32, connections)).Select(_ => client.GetAsync("/healthz")));

        var latencies = new double[requests.Length];
        var outcomes = new int[requests.Length];
        var tasks = new Task[requests.Length];
        var clock = Stopwatch.StartNew();
        // Kept as a double so that rounding does not add up. With 10,000,000 ticks a second and a
        // rate of 3000, the step is 3333.33 and request 3000 is due at about 10,000,000; a whole
        // step of 3333 would put it at 9,999,000.
        var ticksPerRequest = (double)Stopwatch.Frequency / rate;
        // A dedicated thread paces the starts: the thread-pool timer fires only about once a millisecond,
        // which would add its own delay to every latency measured.
        var pacer = new Thread(() =>
        {
            for (var index = 0; index < requests.Length; index++)
            {
                var planned = (long)(index * ticksPerRequest);
                // When the pacer is behind, this loop is skipped and the request leaves at once,
                // but its planned tick stays the same, so the delay counts as latency.
                while (clock.ElapsedTicks < planned)
                {
                    var wait = (planned - clock.ElapsedTicks) * 1000.0 / Stopwatch.Frequency;
                    // Sleeps until about 0.1 ms before the start and spins through the rest: a
                    // wait of 5 ms becomes a sleep of 4.9 ms.
                    if (wait > 0.2)
                        Thread.Sleep(TimeSpan.FromMilliseconds(wait - 0.1));
                    else
                        Thread.SpinWait(20);
                }
                tasks[index] = SendAsync(client, requests[index], planned, clock, latencies, outcomes, index);
            }
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        pacer.Start();
        // Join makes sure each slot of tasks is filled before WhenAll reads the array.
        pacer.Join();
        await Task.WhenAll(tasks);
        var elapsed = clock.Elapsed;

        return new LoadResult(
            requests.Length,
            outcomes.Count(o => o == 0),
            outcomes.Count(o => o == 1),
            outcomes.Count(o => o == 2),
            elapsed,
            latencies);
    }

    /// <summary>
    /// Outcomes are 0 for accepted, 1 for refused by a non-zero state code, and 2 for failed.
    /// Exceptions end here as outcome 2, so one bad request cannot make the final WhenAll throw.
    /// </summary>
    private static async Task SendAsync(HttpClient client, SignedRequest request, long plannedTicks, Stopwatch clock, double[] latencies, int[] outcomes, int index)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Path) { Content = new ByteArrayContent(request.Body) };
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
            message.Headers.TryAddWithoutValidation("sign", request.Sign);
            using var response = await client.SendAsync(message);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            // Taken once the whole body has arrived but before it is parsed, so the client's JSON
            // work is not counted.
            latencies[index] = (clock.ElapsedTicks - plannedTicks) * 1000.0 / Stopwatch.Frequency;
            if (!response.IsSuccessStatusCode)
            {
                outcomes[index] = 2;
                return;
            }
            using var answer = JsonDocument.Parse(bytes);
            outcomes[index] = answer.RootElement.GetProperty("state").GetProperty("code").GetInt32() == 0 ? 0 : 1;
        }
        catch (Exception)
        {
            latencies[index] = (clock.ElapsedTicks - plannedTicks) * 1000.0 / Stopwatch.Frequency;
            outcomes[index] = 2;
        }
    }
}
