using System.Globalization;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.Rewards;
using Game.View;
using KiboNS;
using S = Game.Screens.ScreenStyle;

namespace Game.Screens;

/// <summary>
/// The player's payout requests and their status, over the cash-out screen. Requests whose status changed
/// since the player last looked carry a mark; opening the list counts as looking. With the server out of
/// reach it shows the last list fetched, with its time.
/// </summary>
public sealed class PPRequestsUI : Component
{
    /// <summary>How many requests the list shows; the rest are counted below it.</summary>
    public const int RowCount = 6;

    public const string EmptyText = "No payout requests yet.";
    public const string LoadingText = "Looking up your requests...";
    public const string NeverFetchedText = "Could not reach the server. No list yet.";
    public const string ChangedMark = "NEW";

    private readonly HashSet<string> _marked = new(StringComparer.Ordinal);

    private bool _updating;
    private IPayoutRequests? _requests;
    private IAudio? _audio;
    private Action? _onChanged;

    public SimpleButton BtnCloseW { get; private set; } = null!;
    public Text TxtUpdated { get; private set; } = null!;
    public Text TxtEmpty { get; private set; } = null!;
    public Text TxtMore { get; private set; } = null!;
    public RequestRow[] Rows { get; } = new RequestRow[RowCount];

    /// <summary>True while the list is shown.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The parts of one line of the list.</summary>
    public sealed class RequestRow
    {
        public required GameObject Root { get; init; }
        public required Text TxtAmount { get; init; }
        public required Text TxtStatus { get; init; }
        public required Text TxtDetail { get; init; }
        public required GameObject Mark { get; init; }

        /// <summary>The review id the row shows; null when hidden.</summary>
        public string? ReviewId { get; set; }
    }

    protected override void Awake()
    {
        var t = Transform;
        BtnCloseW = DialogParts.Find<SimpleButton>(t, "Panel/BtnCloseW");
        TxtUpdated = DialogParts.Find<Text>(t, "Panel/TxtUpdated");
        TxtEmpty = DialogParts.Find<Text>(t, "Panel/TxtEmpty");
        TxtMore = DialogParts.Find<Text>(t, "Panel/TxtMore");
        for (var i = 0; i < RowCount; i++)
        {
            var path = "Panel/Row" + i.ToString(CultureInfo.InvariantCulture);
            Rows[i] = new RequestRow
            {
                Root = t.Find(path)!.GameObject,
                TxtAmount = DialogParts.Find<Text>(t, path + "/TxtAmount"),
                TxtStatus = DialogParts.Find<Text>(t, path + "/TxtStatus"),
                TxtDetail = DialogParts.Find<Text>(t, path + "/TxtDetail"),
                Mark = t.Find(path + "/Mark")!.GameObject,
            };
        }
        BtnCloseW.AddHandler(OnBtnClose);
        var core = FrameworkCore.Current;
        _requests = core?.TryGet<IPayoutRequests>();
        _audio = core?.TryGet<IAudio>();
        _onChanged = OnRequestsChanged;
    }

    protected override void OnDestroy()
    {
        BtnCloseW.RemoveHandler();
        if (_requests is not null && _onChanged is not null) _requests.Changed -= _onChanged;
        _requests = null;
    }

    /// <summary>Shows the list; the changes marked now stay marked while it is open.</summary>
    public void Open()
    {
        _marked.Clear();
        GameObject.SetActive(true);
        if (_requests is not null && _onChanged is not null)
        {
            _requests.Changed -= _onChanged;
            _requests.Changed += _onChanged;
        }
        Update();
    }

    public void Close()
    {
        if (_requests is not null && _onChanged is not null) _requests.Changed -= _onChanged;
        GameObject.SetActive(false);
    }

    public void OnBtnClose()
    {
        _audio?.PlayUIClick();
        Close();
    }

    private void OnRequestsChanged()
    {
        if (!IsOpen) return;
        Update();
    }

    // Marking the changes seen raises the list's change event again; that nested call is the same update.
    private void Update()
    {
        if (_updating) return;
        _updating = true;
        try
        {
            TakeChanges();
            Redraw();
        }
        finally
        {
            _updating = false;
        }
    }

    // What changed is marked on the rows, and the player has now seen it: the cash button's badge goes.
    private void TakeChanges()
    {
        if (_requests is not { } requests) return;
        foreach (var r in requests.Requests)
        {
            if (requests.IsChanged(r.reviewId)) _marked.Add(r.reviewId);
        }
        requests.MarkSeen();
    }

    private void Redraw()
    {
        var list = _requests?.Requests ?? [];
        var fetched = _requests?.FetchedAt;
        var failed = _requests?.RefreshFailed == true;
        TxtUpdated.Value = fetched is { } at
            ? (failed ? "Could not refresh. List from " : "Updated ") + Time(at.ToUnixTimeMilliseconds())
            : failed ? NeverFetchedText : LoadingText;
        TxtUpdated.Color = failed ? S.Danger : S.TextMuted;
        TxtEmpty.GameObject.SetActive(list.Count == 0 && fetched is not null);
        for (var i = 0; i < RowCount; i++)
        {
            var row = Rows[i];
            if (i >= list.Count)
            {
                row.ReviewId = null;
                row.Root.SetActive(false);
                continue;
            }
            var r = list[i];
            row.ReviewId = r.reviewId;
            row.Root.SetActive(true);
            row.TxtAmount.Value = "$" + KiboBase.CentToString(r.amount);
            row.TxtStatus.Value = r.status.ToUpperInvariant();
            row.TxtStatus.Color = StatusColor(r.status);
            row.TxtDetail.Value = Detail(r);
            row.Mark.SetActive(_marked.Contains(r.reviewId));
        }
        var more = list.Count - RowCount;
        TxtMore.Value = more > 0 ? "+" + more.ToString(CultureInfo.InvariantCulture) + " older" : "";
    }

    private static Rgba StatusColor(string status) => status switch
    {
        "approved" => S.On,
        "rejected" => S.Danger,
        _ => S.Accent,
    };

    private static string Detail(KiboReview r)
    {
        var sent = "Sent " + Time(r.submittedAt);
        if (r.decidedAt is not { } decided) return sent + ", in review";
        var line = sent + ", decided " + Time(decided);
        return r.status == "rejected" && !string.IsNullOrEmpty(r.reason) ? line + "\n" + r.reason : line;
    }

    // UTC, so that a list looks the same on every machine and in every log that quotes it.
    private static string Time(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
