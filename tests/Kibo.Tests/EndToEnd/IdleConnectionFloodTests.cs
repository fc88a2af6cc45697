using TestSupport;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Kibo.Tests.EndToEnd;

/// <summary>
/// More idle connections than the server has descriptors: the server leaves what it cannot hold waiting, lives on,
/// keeps its log short, and serves a new client and a signed request once the connections are gone.
/// </summary>
[Collection(ServerLoadCollection.Name)]
public sealed class IdleConnectionFloodTests(ITestOutputHelper output)
{
    private const int OpenFileLimit = 512;
    private const int Connections = 640;
    // Bounds on waiting, not speed expectations: the issue asks for an answer within 2 s of the flood ending.
    private const int AnswerWithinMs = 2_000;
    private const int ConnectTimeoutMs = 15_000;
    // Start-up and one summary line take about twenty lines; a line per held-back connection would be hundreds.
    private const int MaxLogLines = 40;
    // Out of descriptors the runtime itself fails (its timers, the JIT, time-zone data); some must stay free.
    private const int MinFreeDescriptors = 32;

    // The fault this guards: a server that accepts every waiting connection before it refuses the extra ones
    // reaches its descriptor limit while they arrive, and the runtime aborts ("Out of memory.").
    [Fact]
    public async Task TheServerOutlivesMoreIdleConnectionsThanDescriptorsAndAnswersHealthzAfterThem()
    {
        using var server = new CashOutServerProcess(OpenFileLimit);
        var before = ResidentKb(server.ProcessId);
        var sockets = new List<Socket>();
        long during;
        int openDuring;
        try
        {
            using (var connecting = new CancellationTokenSource(ConnectTimeoutMs))
            {
                for (var i = 0; i < Connections; i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    sockets.Add(socket);
                    try
                    {
                        await socket.ConnectAsync(IPAddress.Loopback, server.Port, connecting.Token);
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        break; // a full backlog: enough connections are waiting
                    }
                }
            }
            // Long enough for a server out of descriptors to spin and die, well short of the idle time-outs.
            await Task.Delay(3_000);
            during = ResidentKb(server.ProcessId);
            openDuring = OpenDescriptors(server.ProcessId);
            Assert.False(server.HasExited, $"the server died during the flood:\n{server.Output}");
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }

        var clock = Stopwatch.StartNew();
        string? health = null;
        using (var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(AnswerWithinMs) })
        {
            while (health is null && clock.ElapsedMilliseconds < AnswerWithinMs)
            {
                try
                {
                    health = await http.GetStringAsync(server.BaseAddress + "/healthz");
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    await Task.Delay(50);
                }
            }
        }
        var answeredMs = clock.ElapsedMilliseconds;
        var after = ResidentKb(server.ProcessId);
        var lines = server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        output.WriteLine($"{sockets.Count} connections at a limit of {OpenFileLimit}; resident memory {before / 1024} MB before, " +
            $"{during / 1024} MB during, {after / 1024} MB after; {openDuring} descriptors open during; /healthz after {answeredMs} ms; {lines} log lines");

        Assert.True(openDuring <= OpenFileLimit - MinFreeDescriptors, $"{openDuring} descriptors open during the flood");
        Assert.False(server.HasExited, $"the server died after the flood:\n{server.Output}");
        Assert.Equal("ok", health);
        // A signed request too: the signature check, the limiters and the served configuration work after the flood.
        Assert.Equal((HttpStatusCode.OK, 0), await SignedRuleRequest(server.BaseAddress));
        Assert.True(lines <= MaxLogLines, $"{lines} log lines:\n{server.Output}");
    }

    private static async Task<(HttpStatusCode Status, int? Code)> SignedRuleRequest(string baseAddress)
    {
        var body = RotatingDeviceIdMemoryTests.RuleRequest("flood-device");
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(ConnectTimeoutMs) };
        using var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, baseAddress + "/v1/rule/get") { Content = content };
        request.Headers.TryAddWithoutValidation("sign", RotatingDeviceIdMemoryTests.Sign(body));
        using var response = await http.SendAsync(request);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, (int?)answer?["state"]?["code"]);
    }

    private static int OpenDescriptors(int pid)
    {
        try
        {
            return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    private static long ResidentKb(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line is null ? -1 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1; // the process is gone: the assertions say so
        }
    }
}
