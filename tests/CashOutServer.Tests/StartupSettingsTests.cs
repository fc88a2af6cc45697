using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Settings the server cannot run with stop it at start, with the setting's name in the reason.</summary>
public sealed class StartupSettingsTests
{
    [Theory]
    [InlineData("CashOut:MaxBalanceCents", "0")]
    [InlineData("CashOut:MaxBalanceCents", "-1")]
    [InlineData("CashOut:MaxBodyBytes", "0")]
    public void ANonPositiveLimitStopsTheServerAtStart(string setting, string value)
    {
        using var factory = new CashOutFactory(new() { [setting] = value });

        var error = Assert.ThrowsAny<Exception>(() => factory.CreateClient());

        Assert.Contains($"{setting} must be positive", error.ToString(), StringComparison.Ordinal);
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
    public void ASigningKeyTheSdkWouldRefuseStopsTheServerAtStart(string secret)
    {
        using var factory = new CashOutFactory(new() { ["CashOut:Secret"] = secret });

        var error = Assert.ThrowsAny<Exception>(() => factory.CreateClient()).ToString();

        Assert.Contains("the signing key (CashOut:Secret in appsettings.json, or CASHOUT_SECRET) must be 18 lowercase ASCII letters a-z", error, StringComparison.Ordinal);
        if (secret.Length > 0) Assert.DoesNotContain(secret, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EighteenLowercaseLettersStartTheServer()
    {
        using var factory = new CashOutFactory(new() { ["CashOut:Secret"] = "abcdefghijklmnopqr" });

        var response = await factory.CreateClient().GetAsync("/healthz");

        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal("abcdefghijklmnopqr", factory.Secret);
    }
}
