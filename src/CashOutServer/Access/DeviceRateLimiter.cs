using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Access;

/// <summary>
/// Per-device request limit: a fixed window per device id. The device id is inside the signed body, so this
/// runs in the handlers after the sign check: an unsigned flood cannot use up a real device's allowance.
/// Rotating ids evades it (the per-address limit guards against that); what it must not do is grow with
/// them, so it tracks at most <see cref="RateLimitOptions.MaxTrackedDevices"/> ids, dropping the least
/// recently seen first.
/// </summary>
public sealed class DeviceRateLimiter
{
    private readonly WindowLimit _limit;
    private readonly int _capacity;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, LinkedListNode<Window>> _windows = new(StringComparer.Ordinal);
    // Least recently seen first.
    private readonly LinkedList<Window> _order = new();

    public DeviceRateLimiter(IOptions<RateLimitOptions> options, TimeProvider time)
    {
        _limit = options.Value.PerDevice;
        _capacity = Math.Max(1, options.Value.MaxTrackedDevices);
        _time = time;
    }

    /// <summary>The number of device ids tracked now.</summary>
    internal int Tracked
    {
        get
        {
            lock (_lock)
                return _windows.Count;
        }
    }

    public bool TryAcquire(string deviceId)
    {
        if (!_limit.Enabled)
            return true;
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            // Windows that have ended hold nothing worth keeping.
            while (_order.First is { } stale && now - stale.Value.Start >= _limit.Window)
                Drop(stale);

            if (_windows.TryGetValue(deviceId, out var node))
            {
                _order.Remove(node);
                _order.AddLast(node);
                if (now - node.Value.Start >= _limit.Window)
                    node.Value = new Window(deviceId, now, 0);
            }
            else
            {
                if (_windows.Count >= _capacity)
                    Drop(_order.First!);
                node = _order.AddLast(new Window(deviceId, now, 0));
                _windows.Add(deviceId, node);
            }

            if (node.Value.Used >= _limit.PermitLimit)
                return false;
            node.Value = node.Value with { Used = node.Value.Used + 1 };
            return true;
        }
    }

    private void Drop(LinkedListNode<Window> node)
    {
        _order.Remove(node);
        _windows.Remove(node.Value.DeviceId);
    }

    private readonly record struct Window(string DeviceId, DateTimeOffset Start, int Used);
}
