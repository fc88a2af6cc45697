/*
 * Answers a device's configuration request with one of two prebuilt byte arrays. GetAsync has
 * SignedRequest.ReadAsync run the signature, shape and device-limit checks, then passes four
 * fields of the body to AccessPolicy.IsOpen. An open device gets the OpenAnswer of the
 * configuration loaded at that moment, any other gets ClosedAnswer.
 */
using CashOutServer.Access;
using CashOutServer.Config;
using Microsoft.AspNetCore.Http.HttpResults;

namespace CashOutServer.Api;

/// <summary>POST "/v1/rule/get": the SDK configuration for one device.</summary>
public static class RuleApi
{
    /// <summary>"state"."code" of a device that does not get the feature.</summary>
    public const int ClosedCode = 1;

    private static readonly JsonShape S = JsonShape.String;

    /// <summary>
    /// GetAsync reads members with GetProperty and a null-forgiving GetString, and SignedRequest
    /// does the same with "device_id", so the members they read must stay listed here.
    /// </summary>
    private static readonly JsonShape RequestShape = JsonShape.Object(
        ("device_id", JsonShape.Id),
        ("idfa", S),
        ("isVPN", S),
        ("timezone", S),
        ("channel", S),
        ("device_info", JsonShape.Object(("country", S), ("language", S), ("brand", S), ("model", S), ("system", S), ("system_ver", S))),
        ("package_info", JsonShape.Object(("pn", JsonShape.Id), ("game_version", S), ("game_id", JsonShape.Id))),
        ("sdk_version", S),
        ("timestamp", S));

    private static readonly byte[] ClosedAnswer = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(
        StateAnswer.Of(ClosedCode, "closed"), ServerJsonContext.Default.StateAnswer);

    public static IEndpointRouteBuilder MapRuleApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/rule").RequireRateLimiting(AddressRateLimiting.Policy);
        group.MapPost("/get", GetAsync);
        return app;
    }

    private static async Task<Results<FileContentHttpResult, JsonHttpResult<StateAnswer>>> GetAsync(
        [AsParameters] SignedRequest request,
        ServedConfigStore configs,
        AccessPolicy access)
    {
        // Root reads from a pooled buffer that goes back when this method ends, so no JsonElement
        // may outlive it.
        using var body = await request.ReadAsync(RequestShape);
        if (body.Error is { } refused)
            return refused;
        var root = body.Root;

        var open = access.IsOpen(
            channel: root.GetProperty("channel").GetString()!,
            country: root.GetProperty("device_info").GetProperty("country").GetString()!,
            package: root.GetProperty("package_info").GetProperty("pn").GetString()!,
            sdkVersion: root.GetProperty("sdk_version").GetString()!);
        // Both outcomes are HTTP 200; "code" tells them apart, 0 for open and 1 for closed.
        return TypedResults.Bytes(open ? configs.Current.OpenAnswer : ClosedAnswer, "application/json");
    }
}
