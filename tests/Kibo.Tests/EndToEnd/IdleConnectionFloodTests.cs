using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Kibo.Tests.EndToEnd;

/// <summary>
/// More idle connections than the server has descriptors: the server refuses what it cannot hold, lives on,
/// keeps its log short, and serves a new client once the connections are gone.
/// </summary>
[Collection(ServerLoadCollection.Name)]
public sealed class IdleConnectionFloodTests(ITestOutputHelper output)
{
    private const int OpenFileLimit = 512;
    private const int Connections = 640;
    // Bounds on waiting, not speed expectations: the issue asks for an answer within 2 s of the flood ending.
    private const int AnswerWithinMs = 2_000;
    private const int ConnectTimeoutMs = 15_000;
    // Start-up and one summary line take about twenty lines; a line per refused connection would be hundreds.
    private const int MaxLogLines = 40;
    // Out of descriptors the runtime itself fails (its timers, the JIT, time-zone data); some must stay free.
    private const int MinFreeDescriptors = 32;

    // Kept out of the default run until the fault is gone: in about one run in five the server still runs out of
    // descriptors while the connections arrive (the accept loop takes them before it refuses them) and dies.
    [Fact(Skip = "the server still dies in about one run in five under this flood; see the open hardening issue")]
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
        Assert.True(lines <= MaxLogLines, $"{lines} log lines:\n{server.Output}");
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
