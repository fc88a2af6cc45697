using TestSupport;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kibo.Tests.EndToEnd;

/// <summary>
/// The web server's own log lines carry the request's path and headers: with its request logging on, nothing a
/// client sends may reach the console as a control, format or separator character.
/// </summary>
public sealed class LogEscapeTests
{
    // Bounds on waiting, not speed expectations.
    private const int AnswerTimeoutMs = 20_000;
    private const int LogWaitMs = 15_000;
    private const string Sentinel = "/all-requests-sent";

    // Every kind the log filter must catch: C0 (escape, bell, line breaks), DEL, C1, bidi and other format
    // characters, line and paragraph separators.
    private static readonly string[] PathCharacters =
        ["\u0001", "\u0007", "\u001b", "\t", "\n", "\r", "\u007f", "\u0085", "\u009b",
         "\u200b", "\u200f", "\u202e", "\u2066", "\u2067", "\u2068", "\u2069", "\ufeff", "\u2028", "\u2029"];

    // A header value cannot hold C0 characters (the web server refuses them), everything else it decodes.
    private static readonly string[] HeaderCharacters =
        ["\u007f", "\u0085", "\u009b", "\u200f", "\u202e", "\u2066", "\u2067", "\u2068", "\u2069", "\u2028", "\u2029"];

    [Fact]
    public async Task NoCharacterFromAPathOrAHeaderReachesTheLogUnescaped()
    {
        using var server = new CashOutServerProcess(null, "--Logging:LogLevel:Microsoft.AspNetCore", "Information");

        foreach (var c in PathCharacters)
            await SendAsync(server, $"GET {PathFor(c)} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        foreach (var c in HeaderCharacters)
            await SendAsync(server, $"GET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: {Marker("h", c)}\r\nConnection: close\r\n\r\n");
        await SendAsync(server, $"GET {Sentinel} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        var output = await OutputOnceLoggedAsync(server, $"Request finished HTTP/1.1 GET http://127.0.0.1{Sentinel}");

        foreach (var c in PathCharacters.Concat(HeaderCharacters).Where(c => c is not "\n" and not "\r").Distinct())
            Assert.False(output.Contains(c, StringComparison.Ordinal), $"U+{(int)c[0]:X4} reached the log:\n{output}");
        // Each request was logged, with its character shown as "?"; a line break would have split the marker.
        foreach (var c in PathCharacters)
            Assert.True(output.Contains(Marker("p", c).Replace(c, "?", StringComparison.Ordinal), StringComparison.Ordinal), $"U+{(int)c[0]:X4} in a path:\n{output}");
        foreach (var c in HeaderCharacters)
            Assert.True(output.Contains(Marker("h", c).Replace(c, "?", StringComparison.Ordinal), StringComparison.Ordinal), $"U+{(int)c[0]:X4} in a header:\n{output}");
        Assert.DoesNotContain(output.Split('\n'), line => line.TrimStart().StartsWith("forged", StringComparison.Ordinal));
    }

    private static string Marker(string where, string c) =>
        $"{where}{((int)c[0]).ToString("x4", CultureInfo.InvariantCulture)}a{c}forged";

    /// <summary>The marker as a request target: every byte of the character percent-encoded, the rest as it is.</summary>
    private static string PathFor(string c)
    {
        var marker = Marker("p", c);
        var encoded = string.Concat(Encoding.UTF8.GetBytes(c).Select(b => $"%{b:X2}"));
        return "/" + marker.Replace(c, encoded, StringComparison.Ordinal);
    }

    private static async Task<string> OutputOnceLoggedAsync(CashOutServerProcess server, string line)
    {
        var waited = Stopwatch.StartNew();
        while (!server.Output.Contains(line, StringComparison.Ordinal) && waited.ElapsedMilliseconds < LogWaitMs)
            await Task.Delay(50);
        return server.Output;
    }

    /// <summary>Sends the request's bytes as UTF-8, as they are, and reads the answer until the server closes.</summary>
    private static async Task SendAsync(CashOutServerProcess server, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(AnswerTimeoutMs);
        await socket.ConnectAsync(IPAddress.Loopback, server.Port, timeout.Token);
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), SocketFlags.None, timeout.Token);
        var buffer = new byte[4096];
        while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
        {
        }
    }
}
