/*
 * Checks the GET endpoints /timestamp and /healthz, which are called without a sign. The factory's
 * clock stands still at Now, so the timestamp can be compared for equality; GetInt64 throws if it
 * is text or a fraction.
 */
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class StatusApiTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    [Fact]
    public async Task TimestampIsMillisecondsSinceTheEpochAsAnInteger()
    {
        var answer = await (await factory.CreateClient().GetAsync("/timestamp")).ReadJsonAsync();

        Assert.Equal(CashOutFactory.Now.ToUnixTimeMilliseconds(), answer.GetProperty("timestamp").GetInt64());
    }

    [Fact]
    public async Task HealthCheckAnswersOk()
    {
        var response = await factory.CreateClient().GetAsync("/healthz");

        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }
}
