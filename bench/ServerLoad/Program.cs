using System.Globalization;
using ServerLoad;

// Open-loop load for the cash-out server: requests leave at a fixed rate whether or not earlier ones
// have been answered, and each latency counts from the request's planned start, so a stalled server
// shows up as latency instead of as a quietly lower rate.
//
//   ServerLoad rule    --url http://127.0.0.1:5099 --rate 1000 --seconds 20
//   ServerLoad reviews --url http://127.0.0.1:5099 --rate 1500 --seconds 10 [--run NAME]
//   ServerLoad status  --url http://127.0.0.1:5099 --rate 500 --seconds 20 [--run DEVICE]
//   ServerLoad reviews --url http://127.0.0.1:5099,http://127.0.0.1:5100 --clients 20 --seconds 10 [--run NAME]
//     (closed loop: each client sends its next request when the last is answered)
//
// The signing key comes from CASHOUT_SECRET. Prints one line of key=value figures.

var options = Options.Parse(args);
var secret = Environment.GetEnvironmentVariable("CASHOUT_SECRET");
if (options is null || string.IsNullOrEmpty(secret))
{
    Console.Error.WriteLine("usage: ServerLoad rule|reviews|status --url URL[,URL] --rate N --seconds S [--connections C] [--clients N] [--run NAME]; CASHOUT_SECRET must be set");
    return 2;
}

if (options.Command == "reviews" && options.Clients > 0)
{
    // Closed loop: CLIENTS clients back to back, over the servers listed in --url (comma-separated).
    var servers = options.Url.Split(',').Select(u => new Uri(u)).ToArray();
    var closed = await ClosedLoop.RunAsync(servers, options.Clients, options.Seconds, warmupSeconds: 2,
        (client, n) => SignedRequest.Create("/v1/cash/review", Bodies.Review($"{options.Run}-{client}-{n}"), secret));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"command=reviews clients={options.Clients} servers={servers.Length} sent={closed.Sent} accepted={closed.Accepted} refused={closed.Refused} failed={closed.Failed} " +
        $"warmup_accepted={closed.WarmupAccepted} warmup_failed={closed.WarmupFailed} seconds={closed.Elapsed.TotalSeconds:F2} " +
        $"achieved_rps={closed.Sent / closed.Elapsed.TotalSeconds:F0} p50_ms={closed.Percentile(0.50):F2} p99_ms={closed.Percentile(0.99):F2} max_ms={closed.Percentile(1.0):F2}"));
    return closed.Failed + closed.WarmupFailed == 0 ? 0 : 1;
}

var total = options.Rate * options.Seconds;
var requests = options.Command switch
{
    "reviews" => Enumerable.Range(0, total).Select(i => SignedRequest.Create("/v1/cash/review", Bodies.Review($"{options.Run}-{i}"), secret)).ToArray(),
    // One device asking again and again: --run names it.
    "status" => Enumerable.Range(0, total).Select(_ => SignedRequest.Create("/v1/cash/status", Bodies.Status(options.Run), secret)).ToArray(),
    _ => Enumerable.Range(0, total).Select(_ => SignedRequest.Create("/v1/rule/get", Bodies.Rule("bench-device"), secret)).ToArray(),
};

var result = await OpenLoop.RunAsync(new Uri(options.Url), requests, options.Rate, options.Connections);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"command={options.Command} sent={result.Sent} accepted={result.Accepted} refused={result.Refused} failed={result.Failed} " +
    $"seconds={result.Elapsed.TotalSeconds:F2} achieved_rps={result.Sent / result.Elapsed.TotalSeconds:F0} " +
    $"p50_ms={result.Percentile(0.50):F2} p99_ms={result.Percentile(0.99):F2} max_ms={result.Percentile(1.0):F2}"));
return result.Failed == 0 ? 0 : 1;
