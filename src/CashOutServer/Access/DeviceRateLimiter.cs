using System.Threading.RateLimiting;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Access;

/// <summary>
/// Per-device request limit. The device id is inside the signed body, so this runs in the handlers
/// after the sign check: an unsigned flood cannot use up a real device's allowance.
/// </summary>
public sealed class DeviceRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    public DeviceRateLimiter(IOptions<RateLimitOptions> options)
    {
        var limit = options.Value.PerDevice;
        if (limit.Enabled)
        {
            _limiter = PartitionedRateLimiter.Create<string, string>(deviceId =>
                RateLimitPartition.GetFixedWindowLimiter(deviceId, _ => AddressRateLimiting.WindowOptions(limit)));
        }
    }

    public bool TryAcquire(string deviceId)
    {
        if (_limiter is null)
            return true;
        using var lease = _limiter.AttemptAcquire(deviceId);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter?.Dispose();
}
