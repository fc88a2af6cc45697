using TestSupport;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kibo.Tests.EndToEnd;

/// <summary>Bodies the web server itself cannot read: each is a 4xx and at most one short line in the log.</summary>
public sealed class RequestBodyFaultTests
{
    // Bounds on waiting for an answer, not speed expectations.
    private const int AnswerTimeoutMs = 20_000;
    private const string Headers =
        "POST /v1/rule/get HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nsign: 0123456789abcdef0123456789abcdef\r\n";

    [Fact]
    public async Task AChunkSizeBeyondSixtyFourBitsIsA400AndNoFailure()
    {
        using var server = new CashOutServerProcess();

        var status = await SendAsync(server, Headers + "Transfer-Encoding: chunked\r\n\r\nffffffffffffffff\r\n");

        Assert.StartsWith("HTTP/1.1 400", status, StringComparison.Ordinal);
        AssertNoFailureLogged(server);
    }

    [Fact]
    public async Task ABodyThatStopsArrivingIsA408LoggedAsOneShortInformationLine()
    {
        // The shortest grace the web server allows for a slow body; the default is 5 s.
        using var server = new CashOutServerProcess(null, "--CashOut:Connections:BodyGraceSeconds", "2");

        var status = await SendAsync(server, Headers + "Content-Length: 200\r\n\r\n{\"device_id\":");

        Assert.StartsWith("HTTP/1.1 408", status, StringComparison.Ordinal);
        AssertNoFailureLogged(server);
        var lines = server.Output.Split('\n').Where(l => l.Contains("timed out", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(lines.Count == 1, server.Output);
    }

    private static readonly System.Text.RegularExpressions.Regex StackFrame =
        new(@"^\s+at [\w.`]+\.[\w`<>]+\(", System.Text.RegularExpressions.RegexOptions.Multiline);

    private static void AssertNoFailureLogged(CashOutServerProcess server)
    {
        var output = server.Output;
        Assert.DoesNotContain("fail:", output, StringComparison.Ordinal);
        Assert.DoesNotContain("crit:", output, StringComparison.Ordinal);
        Assert.DoesNotMatch(StackFrame, output);
    }

    /// <summary>Sends the bytes as they are and returns the answer's status line.</summary>
    private static async Task<string> SendAsync(CashOutServerProcess server, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(AnswerTimeoutMs);
        await socket.ConnectAsync(IPAddress.Loopback, server.Port, timeout.Token);
        await socket.SendAsync(Encoding.ASCII.GetBytes(request), SocketFlags.None, timeout.Token);
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        int read;
        while (!answer.ToString().Contains("\r\n", StringComparison.Ordinal)
               && (read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
        {
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // Give the server a moment to write what it logs about the request before the test reads its output.
        await Task.Delay(300);
        return answer.ToString().Split("\r\n")[0];
    }
}
