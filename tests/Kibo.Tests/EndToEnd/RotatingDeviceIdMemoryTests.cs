/*
 * Loads a real server process with signed configuration requests, each under a new and very long
 * device id, then holds its resident memory against a fixed ceiling. Eight workers share one
 * counter and one status array until all requests are sent. RuleRequest and Sign build the body
 * and its signature, and IdleConnectionFloodTests uses them too. Memory is read from /proc, so the
 * test needs Linux.
 */
using TestSupport;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Kibo.Tests.EndToEnd;

/// <summary>
/// A signed client that rotates long device ids (the per-address limit switched off, as behind many addresses)
/// must not grow the server: such ids are refused before anything keeps them.
/// </summary>
[Collection(ServerLoadCollection.Name)]
public sealed class RotatingDeviceIdMemoryTests(ITestOutputHelper output)
{
    private const int Requests = 2_000;
    private const int Parallel = 8;
    /// <summary>
    /// A .NET string takes two bytes a character, which is where the 120 KB a request below comes
    /// from.
    /// </summary>
    private const int IdLength = 60_000;
    // The server idles at about 75 MB; keeping every id would add about 120 KB a request (240 MB here).
    private const long MaxResidentMb = 200;

    [Fact]
    public async Task TheServerStaysUnderTwoHundredMegabytesWhileLongDeviceIdsRotate()
    {
        using var server = new CashOutServerProcess(null, "--CashOut:RateLimit:PerAddress:PermitLimit", "0");
        var before = ResidentKb(server.ProcessId);
        var padding = new string('x', IdLength);
        // Each worker writes only the slots it has claimed, so the array needs no lock.
        var statuses = new HttpStatusCode[Requests];
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };

        // Starts at -1 because Interlocked.Increment returns the new value: the first claim is 0,
        // the last valid one 1999, and each worker stops at its first claim beyond that.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, Parallel).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Requests)
            {
                // The six-digit number in front makes each id different, so none could be served
                // from an entry kept for an earlier one.
                var body = RuleRequest(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + padding);
                // Sent as raw bytes, because the signature covers exactly these bytes.
                using var content = new ByteArrayContent(body);
                content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/rule/get") { Content = content };
                request.Headers.TryAddWithoutValidation("sign", Sign(body));
                using var response = await http.SendAsync(request);
                statuses[i] = response.StatusCode;
            }
        }));
        var after = ResidentKb(server.ProcessId);
        output.WriteLine($"{Requests} requests with {IdLength}-character device ids: resident memory {before / 1024} MB before, {after / 1024} MB after");

        // Any other status would mean the request was stopped elsewhere, for instance by a limiter
        // or the signature check, and the memory figure would say nothing about long ids.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.BadRequest, s));
        Assert.True(after / 1024 < MaxResidentMb, $"resident memory {after / 1024} MB after {Requests} requests");
    }

    /// <summary>A configuration request body of a device, as the SDK sends it.</summary>
    internal static byte[] RuleRequest(string deviceId) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["device_id"] = deviceId,
        ["idfa"] = "idfa-1",
        ["isVPN"] = "false",
        ["timezone"] = "+8",
        ["channel"] = "organic",
        ["device_info"] = new JsonObject
        {
            ["country"] = "US", ["language"] = "English", ["brand"] = "", ["model"] = "Pixel 8", ["system"] = "android", ["system_ver"] = "Android OS 14",
        },
        ["package_info"] = new JsonObject { ["pn"] = "com.kibo.merge", ["game_version"] = "1.0.0", ["game_id"] = "game-1" },
        ["sdk_version"] = "v0.0.4",
        ["timestamp"] = "1772600767000",
    }.ToJsonString());

    /// <summary>The "sign" header of a body under the test server's key.</summary>
    internal static string Sign(byte[] body)
    {
        // The digest runs over the body first and the secret after it, and is sent as 32
        // lower-case hexadecimal digits. Changing the order or the body's bytes gives another
        // signature.
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        digest.AppendData(body);
        digest.AppendData(Encoding.UTF8.GetBytes(CashOutServerProcess.Secret));
        return Convert.ToHexStringLower(digest.GetHashAndReset());
    }

    private static long ResidentKb(int pid)
    {
        // The line looks like "VmRSS:", a tab, padding spaces, "76800 kB". Split on spaces, the
        // tab stays with the label and the number is item 1, in kilobytes.
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
