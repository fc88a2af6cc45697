using CashOutServer.Access;
using CashOutServer.Security;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Api;

/// <summary>
/// What a signed POST endpoint needs before its own work, bound as one <c>[AsParameters]</c> parameter:
/// the body gate of <see cref="SignedJsonBody"/>, the body's shape (400) and the per-device limit on its
/// "device_id" (429), in that order.
/// </summary>
public sealed record SignedRequest(
    HttpContext Http,
    RequestSignature Signature,
    IOptions<CashOutOptions> Options,
    DeviceRateLimiter Devices,
    ILogger<SignedRequest> Log)
{
    /// <summary>
    /// The body that passed all three checks, or one whose <see cref="SignedJsonBody.Error"/> is the answer to send.
    /// shape must require a top-level string "device_id".
    /// </summary>
    public async Task<SignedJsonBody> ReadAsync(JsonShape shape)
    {
        var body = await SignedJsonBody.ReadAsync(Http, Signature, Options.Value.MaxBodyBytes, Log);
        if (body.Error is not null)
            return body;
        var root = body.Root;
        var refused =
            shape.Check(root) is { } problem ? ApiAnswers.BadRequest(problem)
            : !Devices.TryAcquire(root.GetProperty("device_id").GetString()!) ? ApiAnswers.TooManyRequests()
            : null;
        if (refused is null)
            return body;
        body.Dispose();
        return SignedJsonBody.Refused(refused);
    }
}
