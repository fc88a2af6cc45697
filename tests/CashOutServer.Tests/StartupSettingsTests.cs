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
}
