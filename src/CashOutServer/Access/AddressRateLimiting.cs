/*
 * Registers a fixed-window request limit keyed by remote address. Endpoints opt in by naming
 * Policy; the middleware then picks the address's partition and, on rejection, sends status 429
 * with a ready-made JSON body.
 */
using System.Threading.RateLimiting;
using CashOutServer.Api;
using CashOutServer.Settings;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace CashOutServer.Access;

/// <summary>The per-address limit, applied by the framework's rate-limiting middleware before any work is done.</summary>
public static class AddressRateLimiting
{
    public const string Policy = "per-address";

    /// <summary>
    /// Serialized once, so a flood of rejected requests costs no JSON work.
    /// </summary>
    private static readonly byte[] RejectedBody = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(
        StateAnswer.Of(StatusCodes.Status429TooManyRequests, "too many requests"), ServerJsonContext.Default.StateAnswer);

    public static IServiceCollection AddAddressRateLimiting(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        // Configuring through the options system lets the limiter take RateLimitOptions from the
        // container. The limit is captured when the options are built, so later changes to the
        // settings are not followed.
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<RateLimitOptions>>((limiter, settings) =>
        {
            var limit = settings.Value.PerAddress;
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (context, token) =>
            {
                context.HttpContext.Response.ContentType = "application/json";
                await context.HttpContext.Response.Body.WriteAsync(RejectedBody, token);
            };
            limiter.AddPolicy(Policy, http =>
            {
                // Requests without a remote address share one partition, and so one allowance.
                var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return limit.Enabled
                    ? RateLimitPartition.GetFixedWindowLimiter(address, _ => WindowOptions(limit))
                    : RateLimitPartition.GetNoLimiter(address);
            });
        });
        return services;
    }

    /// <summary>
    /// With no queue, a request over the limit is rejected at once instead of waiting for the next
    /// window.
    /// </summary>
    internal static FixedWindowRateLimiterOptions WindowOptions(WindowLimit limit) => new()
    {
        PermitLimit = limit.PermitLimit,
        Window = limit.Window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
