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
    private readonly Dictionary<string, Queue<DateTimeOffset>> _failures = new(StringComparer.Ordinal);
    private readonly TimeSpan _window = TimeSpan.FromMinutes(Math.Max(1, options.Value.LoginWindowMinutes));
    private readonly int _perAccount = Math.Max(1, options.Value.FailuresPerAccount);
    private readonly int _perAddress = Math.Max(1, options.Value.FailuresPerAddress);

    /// <summary>How long until a log-in for this account from this address is taken again; zero when it is now.</summary>
    public TimeSpan HeldFor(string account, IPAddress? address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            return Max(Held(AccountKey(account), _perAccount, now), Held(AddressKey(address), _perAddress, now));
        }
    }

    public void Failed(string account, IPAddress? address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            if (_failures.Count >= MaxTracked)
                Forget(now);
            Add(AccountKey(account), now);
            Add(AddressKey(address), now);
        }
    }

    /// <summary>A right password clears its account's failures; the address keeps its own.</summary>
    public void Succeeded(string account)
    {
        lock (_lock)
            _failures.Remove(AccountKey(account));
    }

    private TimeSpan Held(string key, int limit, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var times))
            return TimeSpan.Zero;
        while (times.Count > 0 && now - times.Peek() >= _window)
            times.Dequeue();
        if (times.Count < limit)
            return TimeSpan.Zero;
        // Free again once enough of the failures have left the window.
        return times.ElementAt(times.Count - limit) + _window - now;
    }

    private void Add(string key, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var times))
            _failures[key] = times = new Queue<DateTimeOffset>();
        times.Enqueue(now);
        // Only the newest failures up to the larger limit ever matter.
        while (times.Count > Math.Max(_perAccount, _perAddress))
            times.Dequeue();
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (key, times) in _failures.ToList())
        {
            if (times.Count == 0 || now - times.Last() >= _window)
                _failures.Remove(key);
        }
        // Still full: the least recently failed go first.
        if (_failures.Count >= MaxTracked)
        {
            foreach (var key in _failures.OrderBy(f => f.Value.Last()).Take(_failures.Count - MaxTracked / 2).Select(f => f.Key).ToList())
                _failures.Remove(key);
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static string AccountKey(string account) => "account:" + account.ToLowerInvariant();

    private static string AddressKey(IPAddress? address) => "address:" + (address?.IsIPv4MappedToIPv6 == true ? address.MapToIPv4() : address);
}
