using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.ReviewConsole;

/// <summary>
/// Console sessions, held in this process only: the browser keeps a random token, the server keeps only its
/// SHA-256, so that a log-out ends a session for good and nothing in a heap dump logs anyone in.
/// </summary>
public sealed class OperatorSessions(IOptions<ConsoleOptions> options, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, OperatorSession> _sessions = new(StringComparer.Ordinal);
    private readonly TimeSpan _idle = TimeSpan.FromMinutes(Math.Max(1, options.Value.IdleMinutes));
    private readonly TimeSpan _longest = TimeSpan.FromHours(Math.Max(1, options.Value.MaxSessionHours));

    /// <summary>Starts a session; the token that comes back goes into the session cookie.</summary>
    public string Start(string operatorName)
    {
        Sweep();
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _sessions[Key(token)] = new OperatorSession(operatorName, clock.GetUtcNow());
        return token;
    }

    /// <summary>The live session of the token, its inactivity clock restarted; null when it is unknown or over.</summary>
    public OperatorSession? Touch(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 100)
            return null;
        var key = Key(token);
        if (!_sessions.TryGetValue(key, out var session))
            return null;
        var now = clock.GetUtcNow();
        if (IsOver(session, now))
        {
            _sessions.TryRemove(key, out _);
            return null;
        }
        session.LastSeen = now;
        return session;
    }

    public void End(string? token)
    {
        if (!string.IsNullOrEmpty(token) && token.Length <= 100)
            _sessions.TryRemove(Key(token), out _);
    }

    /// <summary>Sessions not yet over; for tests and the log.</summary>
    public int Count => _sessions.Count(s => !IsOver(s.Value, clock.GetUtcNow()));

    private bool IsOver(OperatorSession session, DateTimeOffset now) =>
        now - session.LastSeen >= _idle || now - session.Started >= _longest;

    private void Sweep()
    {
        var now = clock.GetUtcNow();
        foreach (var (key, session) in _sessions)
        {
            if (IsOver(session, now))
                _sessions.TryRemove(key, out _);
        }
    }

    private static string Key(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
