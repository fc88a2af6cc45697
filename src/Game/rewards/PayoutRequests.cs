using System.Text;
using System.Text.Json;
using Engine.Core;
using KiboNS;

namespace Game.Rewards;

/// <summary>
/// Keeps the player's payout requests: fetched through the cash-out SDK whenever asked (the cash-out screen
/// asks on every opening) and at most once a minute in the background, written to a file after each fetch
/// so that the last list still shows while the server cannot be reached.
/// </summary>
public sealed class PayoutRequests : IPayoutRequests, IDisposable
{
    public const string FileName = "payout_requests.json";

    /// <summary>Least time between two background look-ups, in milliseconds.</summary>
    public const int BackgroundIntervalMs = 60_000;

    private readonly IKiboController _kibo;
    private readonly EngineHost? _host;
    private readonly Action _tick;
    private readonly Dictionary<string, string> _seen = new(StringComparer.Ordinal);
    private List<KiboReview> _requests = [];
    private double _lastAttempt = double.NegativeInfinity;
    private bool _inFlight;
    private bool _again;
    private bool _disposed;

    public PayoutRequests(IKiboController kibo)
    {
        _kibo = kibo;
        _host = EngineHost.Current;
        _tick = Tick;
        Load();
        _host?.Updates.Register(_tick);
    }

    public IReadOnlyList<KiboReview> Requests => _requests;

    public DateTimeOffset? FetchedAt { get; private set; }

    public bool RefreshFailed { get; private set; }

    public bool Refreshing => _inFlight;

    public bool HasChanges
    {
        get
        {
            foreach (var r in _requests)
            {
                if (IsChanged(r)) return true;
            }
            return false;
        }
    }

    public event Action? Changed;

    public bool IsChanged(string reviewId)
    {
        foreach (var r in _requests)
        {
            if (r.reviewId == reviewId) return IsChanged(r);
        }
        return false;
    }

    // A request seen with another status, or met for the first time already decided, is news to the player.
    private bool IsChanged(KiboReview r) =>
        _seen.TryGetValue(r.reviewId, out var seen) ? seen != r.status : r.status != "pending";

    public void Refresh()
    {
        if (_disposed) return;
        if (_inFlight)
        {
            // The answer under way may predate what the caller wants to see.
            _again = true;
            return;
        }
        _lastAttempt = _host?.Clock.UnscaledTime ?? 0;
        if (_kibo.KiboCallbackManager is not { } manager || KiboSdk.instance is not { } mono)
        {
            Fail("the cash-out SDK is not open");
            return;
        }
        _inFlight = true;
        manager.GetReviewStatus(mono, OnList, OnFail);
    }

    public void MarkSeen()
    {
        if (!HasChanges) return;
        foreach (var r in _requests) _seen[r.reviewId] = r.status;
        Save();
        Changed?.Invoke();
    }

    // Allocates nothing unless a look-up is due. Without the callback manager (the SDK closed, or its own
    // screens in charge) there is nothing to ask through.
    private void Tick()
    {
        if (_inFlight || _host is null || !_kibo.HasKibo || _kibo.KiboCallbackManager is null) return;
        if (_host.Clock.UnscaledTime - _lastAttempt >= BackgroundIntervalMs / 1000.0) Refresh();
    }

    private void OnList(List<KiboReview> reviews)
    {
        _inFlight = false;
        if (_disposed) return;
        _requests = reviews;
        FetchedAt = DateTimeOffset.UtcNow;
        RefreshFailed = false;
        // Statuses of requests no longer listed are of no more use.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in reviews) listed.Add(r.reviewId);
        foreach (var id in _seen.Keys.Where(id => !listed.Contains(id)).ToList()) _seen.Remove(id);
        Save();
        Changed?.Invoke();
        RunAgainIfAsked();
    }

    private void OnFail(long code, string? error)
    {
        _inFlight = false;
        if (_disposed) return;
        Fail(code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + error);
        RunAgainIfAsked();
    }

    private void Fail(string why)
    {
        Log.Info("payout requests not refreshed: " + why);
        RefreshFailed = true;
        Changed?.Invoke();
    }

    private void RunAgainIfAsked()
    {
        if (!_again) return;
        _again = false;
        Refresh();
    }

    private string? FilePath => _host is null ? null : Path.Combine(_host.App.PersistentDataPath, FileName);

    private void Save()
    {
        if (FilePath is not { } path) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                if (FetchedAt is { } at) w.WriteNumber("fetched_at", at.ToUnixTimeMilliseconds());
                w.WriteStartArray("reviews");
                foreach (var r in _requests)
                {
                    w.WriteStartObject();
                    w.WriteString("review_id", r.reviewId);
                    w.WriteString("item_name", r.itemName);
                    w.WriteNumber("amount", r.amount);
                    w.WriteString("status", r.status);
                    w.WriteNumber("submitted_at", r.submittedAt);
                    if (r.decidedAt is { } decided) w.WriteNumber("decided_at", decided);
                    if (r.reason is { } reason) w.WriteString("reason", reason);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartObject("seen");
                foreach (var (id, status) in _seen) w.WriteString(id, status);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A crash while writing leaves the previous list, never half of one.
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, buffer.ToArray());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("payout requests not saved: " + e.Message);
        }
    }

    private void Load()
    {
        if (FilePath is not { } path || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var list = new List<KiboReview>();
            foreach (var e in root.GetProperty("reviews").EnumerateArray())
            {
                list.Add(new KiboReview(
                    e.GetProperty("review_id").GetString()!,
                    e.GetProperty("item_name").GetString()!,
                    e.GetProperty("amount").GetInt32(),
                    e.GetProperty("status").GetString()!,
                    e.GetProperty("submitted_at").GetInt64(),
                    e.TryGetProperty("decided_at", out var d) ? d.GetInt64() : null,
                    e.TryGetProperty("reason", out var why) ? why.GetString() : null));
            }
            foreach (var s in root.GetProperty("seen").EnumerateObject()) _seen[s.Name] = s.Value.GetString()!;
            _requests = list;
            FetchedAt = root.TryGetProperty("fetched_at", out var at) ? DateTimeOffset.FromUnixTimeMilliseconds(at.GetInt64()) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A damaged file only costs the offline list: the next look-up writes a new one.
            Log.Warning("payout requests file not readable: " + e.Message);
            _requests = [];
            _seen.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host?.Updates.Unregister(_tick);
        Changed = null;
    }
}
