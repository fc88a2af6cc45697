using System.Globalization;
using TestSupport;

namespace Kibo.Tests.EndToEnd;

/// <summary>Two cash-out servers on one review database: the second stops at once and the first serves on.</summary>
public sealed class SecondServerTests
{
    [Fact]
    public async Task ASecondServerOnTheSameDatabaseExitsWithOneLineAndTheFirstServesOnUntouched()
    {
        using var first = new CashOutServerProcess();
        var port = LoopbackHttpServer.UnusedPort().ToString(CultureInfo.InvariantCulture);

        // The second server is run like a command on the first one's data folder: it must end by itself.
        var (exit, output) = first.Operator("--port", port);

        Assert.Equal(1, exit);
        Assert.Equal($"another copy of the cash-out server is using {Path.Combine(first.DataDir, "cashout.db")}", output.Trim());
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(first.BaseAddress + "/healthz"));
        var (countExit, count) = first.Operator("reviews", "count");
        Assert.True(countExit == 0, count);
        Assert.Equal("0", count.Trim());
        Assert.DoesNotContain("fail:", first.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("crit:", first.Output, StringComparison.Ordinal);
    }
}
