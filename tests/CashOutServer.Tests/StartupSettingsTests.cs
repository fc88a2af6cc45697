using CashOutServer.Hosting;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Settings the server cannot run with stop it at start, with the setting's name in the reason.</summary>
public sealed class StartupSettingsTests
{
    [Theory]
    [InlineData("CashOut:MaxBalanceCents", "0")]
    [InlineData("CashOut:MaxBalanceCents", "-1")]
    [InlineData("CashOut:MaxBodyBytes", "0")]
    public async Task ANonPositiveLimitStopsTheServerAtStart(string setting, string value)
    {
        var error = await StartFailureAsync(setting, value);

        Assert.Contains($"{setting} must be positive", error, StringComparison.Ordinal);
    }

    // Every key here would leave each device closed: the SDK signs only with 18 lowercase ASCII letters.
    [Theory]
    [InlineData("")]
    [InlineData("kibolocaldevsecre")] // 17
    [InlineData("kibolocaldevsecrets")] // 19
    [InlineData("KIBOLOCALDEVSECRET")]
    [InlineData("kiboLocaldevsecret")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("kibolocaldevsecre7")]
    [InlineData("kibolocal devsecre")]
    [InlineData("kibolocaldevsecré")]
    public async Task ASigningKeyTheSdkWouldRefuseStopsTheServerAtStart(string secret)
    {
        var error = await StartFailureAsync("CashOut:Secret", secret);

        Assert.Contains("the signing key (CashOut:Secret in appsettings.json, or CASHOUT_SECRET) must be 18 lowercase ASCII letters a-z", error, StringComparison.Ordinal);
        if (secret.Length > 0) Assert.DoesNotContain(secret, error, StringComparison.Ordinal);
    }

    // The value can hold a password: the reason names the setting, never repeats it.
    [Theory]
    [InlineData("/var/lib/kibo-cashout/cashout.db")]
    [InlineData("Database=cashout;Password=hunter2hunter2")]
    [InlineData("Host=;Password=hunter2hunter2")]
    [InlineData("Server Is=db;Password=hunter2hunter2")]
    public async Task ADatabaseSettingThatIsNoConnectionStringStopsTheServerAtStart(string value)
    {
        var error = await StartFailureAsync("CashOut:Database", value);

        Assert.Contains("CashOut:Database (CASHOUT_DATABASE) must be empty (the SQLite file) or a PostgreSQL connection string", error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ATrustedProxyThatIsNoAddressStopsTheServerAtStart()
    {
        var error = await StartFailureAsync("CashOut:TrustedProxies:0", "balancer.internal");

        Assert.Contains("CashOut:TrustedProxies must list IP addresses", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EighteenLowercaseLettersStartTheServer()
    {
        using var factory = new CashOutFactory(new() { ["CashOut:Secret"] = "abcdefghijklmnopqr" });

        var response = await factory.CreateClient().GetAsync("/healthz");

        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal("abcdefghijklmnopqr", factory.Secret);
    }

    // Started as the executable starts it, not through the in-memory test host: that one, when the start
    // fails, at times reports its own disposed service provider instead of the reason. Port 1 keeps a start
    // that wrongly got past the settings off the port a local server uses.
    private static async Task<string> StartFailureAsync(string setting, string value)
    {
        var dataDir = Directory.CreateTempSubdirectory("cashout-start-").FullName;
        try
        {
            var error = await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                await using var app = ServerHost.Build(["--data-dir", dataDir, "--port", "1", $"--{setting}={value}"]);
                await app.StartAsync();
            });
            return error.ToString();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
