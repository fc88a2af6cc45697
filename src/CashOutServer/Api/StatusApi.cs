using CashOutServer.Access;
using Microsoft.AspNetCore.Http.HttpResults;

namespace CashOutServer.Api;

/// <summary>GET "/timestamp" (world time for the SDK's day counting) and GET "/healthz" (for start-up scripts).</summary>
public static class StatusApi
{
    public static IEndpointRouteBuilder MapStatusApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(string.Empty);
        group.MapGet("/healthz", () => TypedResults.Text("ok"));
        group.MapGet("/timestamp", GetTimestamp).RequireRateLimiting(AddressRateLimiting.Policy);
        return app;
    }

    private static Ok<TimestampAnswer> GetTimestamp(TimeProvider time) =>
        TypedResults.Ok(new TimestampAnswer(time.GetUtcNow().ToUnixTimeMilliseconds()));
}
