using CashOutServer.Access;
using CashOutServer.Reviews;
using Microsoft.AspNetCore.Http.HttpResults;

namespace CashOutServer.Api;

/// <summary>POST "/v1/cash/status": a device's own payout requests and what became of them, newest first.</summary>
public static class CashStatusApi
{
    /// <summary>The most requests one answer lists; older ones are left out.</summary>
    public const int MaxListed = 100;

    private static readonly JsonShape RequestShape = JsonShape.Object(
        ("game_id", JsonShape.Id),
        ("device_id", JsonShape.Id));

    public static IEndpointRouteBuilder MapCashStatusApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/cash").RequireRateLimiting(AddressRateLimiting.Policy);
        group.MapPost("/status", GetAsync);
        return app;
    }

    private static async Task<Results<JsonHttpResult<CashStatusAnswer>, JsonHttpResult<StateAnswer>>> GetAsync(
        [AsParameters] SignedRequest request,
        IReviewStore store)
    {
        using var body = await request.ReadAsync(RequestShape);
        if (body.Error is { } refused)
            return refused;
        var root = body.Root;

        var rows = await store.ListOfDeviceAsync(
            root.GetProperty("game_id").GetString()!, root.GetProperty("device_id").GetString()!, MaxListed, request.Http.RequestAborted);
        var reviews = new CashStatusEntry[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            reviews[i] = new CashStatusEntry(
                r.Id,
                r.ItemName,
                r.ItemValue,
                r.Status.ToText(),
                r.CreatedAt.ToUnixTimeMilliseconds(),
                r.DecidedAt?.ToUnixTimeMilliseconds(),
                r.Status == ReviewStatus.Rejected ? r.Reason : null);
        }
        return TypedResults.Json(
            new CashStatusAnswer(new AnswerState(0, "ok"), new CashStatusData(reviews)), CashStatusJsonContext.Default.CashStatusAnswer);
    }
}
