using System.Net;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.ReviewConsole;

/// <summary>
/// Holds log-ins after too many failures, per account and per client address, each within a sliding window.
/// A held account or address is refused even with the right password, so guessing gains nothing while held.
/// </summary>
public sealed class LoginThrottle(IOptions<ConsoleOptions> options, TimeProvider clock)
{
    // Bounded: a flood of invented names must not grow the table without end.
    private const int MaxTracked = 10_000;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, List<DateTimeOffset>> _failures = new(StringComparer.Ordinal);
    private readonly TimeSpan _window = TimeSpan.FromMinutes(Math.Max(1, options.Value.LoginWindowMinutes));
    private readonly int _perAccount = Math.Max(1, options.Value.FailuresPerAccount);
    private readonly int _perAddress = Math.Max(1, options.Value.FailuresPerAddress);

    /// <summary>
    /// Starts a log-in for this account from this address: how long it is held, or zero when it may go on. An
    /// attempt that goes on counts as a failure at once, until <see cref="Succeeded"/> takes it back, so that
    /// attempts sent side by side cannot all pass before the first of them has failed.
    /// </summary>
    public TimeSpan TryBegin(string account, IPAddress? address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            var held = Max(Held(AccountKey(account), _perAccount, now), Held(AddressKey(address), _perAddress, now));
            if (held > TimeSpan.Zero)
                return held;
            if (_failures.Count >= MaxTracked)
                Forget(now);
            Add(AccountKey(account), now);
            Add(AddressKey(address), now);
            return TimeSpan.Zero;
        }
    }

    /// <summary>A right password clears its account's failures and takes back its attempt from the address, which keeps the others.</summary>
    public void Succeeded(string account, IPAddress? address)
    {
        lock (_lock)
        {
            _failures.Remove(AccountKey(account));
            if (_failures.TryGetValue(AddressKey(address), out var times) && times.Count > 0)
                times.RemoveAt(times.Count - 1);
        }
    }

    private TimeSpan Held(string key, int limit, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var times))
            return TimeSpan.Zero;
        while (times.Count > 0 && now - times[0] >= _window)
            times.RemoveAt(0);
        if (times.Count < limit)
            return TimeSpan.Zero;
        // Free again once enough of the failures have left the window.
        return times[times.Count - limit] + _window - now;
    }

    private void Add(string key, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var times))
            _failures[key] = times = [];
        times.Add(now);
        // Only the newest failures up to the larger limit ever matter.
        while (times.Count > Math.Max(_perAccount, _perAddress))
            times.RemoveAt(0);
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (key, times) in _failures.ToList())
        {
            if (times.Count == 0 || now - times[^1] >= _window)
                _failures.Remove(key);
        }
        // Still full: the least recently failed go first.
        if (_failures.Count >= MaxTracked)
        {
            foreach (var key in _failures.OrderBy(f => f.Value.Count > 0 ? f.Value[^1] : DateTimeOffset.MinValue).Take(_failures.Count - MaxTracked / 2).Select(f => f.Key).ToList())
                _failures.Remove(key);
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static string AccountKey(string account) => "account:" + account.ToLowerInvariant();

    private static string AddressKey(IPAddress? address) => "address:" + (address?.IsIPv4MappedToIPv6 == true ? address.MapToIPv4() : address);
}
