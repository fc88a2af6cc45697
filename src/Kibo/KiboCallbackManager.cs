using Engine.Core;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>
/// What the SDK hands its UI: ask for a rewarded video, credit a collected reward, and submit a cash-out
/// request for review. One submission at a time; each replaces the last one's completions.
/// </summary>
public sealed class KiboCallbackManager
{
    /// <summary>Fail code of an answer that is not the expected object.</summary>
    public const long UnreadableAnswer = -1;

    /// <summary>Fail code of an accepting answer without a valid review id.</summary>
    public const long MissingReviewId = -2;

    public const string RefusedText = "review is not pass right now.";
    public const string UnreadableAnswerText = "review answer is not readable.";
    public const string MissingReviewIdText = "review answer has no valid review id.";
    public const string UnreadableStatusText = "status answer is not readable.";

    // An answer is logged at most this long: a hostile one may be megabytes.
    private const int LoggedAnswerChars = 256;

    private readonly KiboSdk kiboSdk;
    private SuccessDelegate? uiSuccess;
    private FailDelegate? uiFail;
    private KiboItem? reviewItem;

    public KiboCallbackManager(KiboSdk kiboSdk) => this.kiboSdk = kiboSdk;

    public void TryToPlayAd(string eventName) => kiboSdk.TryToPlayAd(eventName);

    /// <summary>Credits a collected reward of value cents and counts it, then flushes the store.</summary>
    public void CollectCash(int value)
    {
        kiboSdk.Achievements.AddCash(value)
            .AddAchievement(KiboAchievementManager.TODAY_GET_CASH_NUMBER, 1)
            .AddAchievement(KiboAchievementManager.GET_CASH_NUMBER, 1)
            .Save();
    }

    /// <summary>Submits a cash-out request for item; mono runs the request.</summary>
    public void SendReview(Component mono, string email, string account, KiboItem item, SuccessDelegate success, FailDelegate fail)
    {
        uiSuccess = success;
        uiFail = fail;
        reviewItem = item;
        var info = KiboSdk.GetInitInfo();
        var cashInfo = new OrderedDictionary<string, object?>
        {
            ["amount"] = kiboSdk.Achievements.GetCash(),
            ["paypal_account"] = account,
            ["email"] = email,
            ["item_name"] = item.name,
            ["item_value"] = item.value,
        };
        var request = new OrderedDictionary<string, object?>
        {
            ["game_id"] = info.gameId,
            ["pn"] = EngineHost.Current?.App.PackageId,
            ["device_id"] = info.deviceId,
            ["cash_info"] = cashInfo,
            ["condition_info"] = new OrderedDictionary<string, object?>
            {
                ["config_version"] = kiboSdk.GetKiboConfig()?.configVersion,
                ["achievement"] = KiboStore.GetAll(),
            },
        };
        var body = Json.Serialize(request);
        var url = KiboSdk.CASH_URL;
        if (url is null)
        {
            fail?.Invoke(0, "no cash-out server address");
            return;
        }
        if (KiboBase.debug)
        {
            // Device logs get copied around: the player's addresses appear masked there, never in the clear.
            cashInfo["paypal_account"] = MaskEmail(account);
            cashInfo["email"] = MaskEmail(email);
            KiboBase.Log(url + " : " + Json.Serialize(request));
        }
        KiboBase.HttpPostJson(mono, url, body, KiboSdk.SECRET, SendReviewSuccess, fail!);
    }

    /// <summary>
    /// Books an accepted request (balance less the item's price, the review id kept) and reports the id.
    /// An answer that cannot be read, or accepts without a valid review id (a non-empty printable ASCII
    /// string of at most 64 characters), goes to the fail completion with nothing booked, so that the
    /// caller's wait ends either way.
    /// </summary>
    public void SendReviewSuccess(string? result)
    {
        if (!TryReadState(result, out var answer, out _, out var code))
        {
            KiboBase.Log("review answer is not readable " + Clip(result));
            uiFail?.Invoke(UnreadableAnswer, UnreadableAnswerText);
            return;
        }
        if (code != 0)
        {
            uiFail?.Invoke(code, RefusedText);
            return;
        }
        if (!answer.TryGetValue("data", out var d) || d is not IDictionary<string, object?> data
            || !data.TryGetValue("review_id", out var id) || id is not string reviewId
            || !KiboAchievementManager.IsValidReviewId(reviewId))
        {
            KiboBase.Log("review answer has no valid review id " + Clip(result));
            uiFail?.Invoke(MissingReviewId, MissingReviewIdText);
            return;
        }
        kiboSdk.Achievements.SubCash(reviewItem?.value ?? 0).SaveReviewID(reviewId).Save();
        uiSuccess?.Invoke(reviewId);
    }

    public void SendReviewFail(long code, string? errorMsg) => uiFail?.Invoke(code, errorMsg);

    /// <summary>
    /// Asks the server what became of this device's payout requests; mono runs the request. success gets
    /// the list, newest first; a transport failure, a refusal or an answer that cannot be read goes to fail
    /// (a refusal with its code, an unreadable answer with <see cref="UnreadableAnswer"/>). Each look-up
    /// keeps its own completions, so several may be out at once.
    /// </summary>
    public void GetReviewStatus(Component mono, ReviewStatusDelegate success, FailDelegate fail)
    {
        var url = KiboState.Current.StatusUrl;
        if (url is null)
        {
            fail?.Invoke(0, "no cash-out server address");
            return;
        }
        var info = KiboSdk.GetInitInfo();
        var body = Json.Serialize(new OrderedDictionary<string, object?>
        {
            ["game_id"] = info.gameId,
            ["device_id"] = info.deviceId,
        });
        KiboBase.Log(url + " : " + body);
        KiboBase.HttpPostJson(mono, url, body, KiboSdk.SECRET, result => ReadReviewStatus(result, success, fail), fail!);
    }

    /// <summary>The server's answer and its "state" with a "code" in the int range; false when it cannot be read.</summary>
    private static bool TryReadState(string? result, out IDictionary<string, object?> answer, out IDictionary<string, object?> state, out long code)
    {
        answer = null!;
        state = null!;
        code = 0;
        if (Json.Deserialize(result) is not IDictionary<string, object?> a
            || !a.TryGetValue("state", out var s) || s is not IDictionary<string, object?> st
            || !st.TryGetValue("code", out var c) || c is not long n || n is < int.MinValue or > int.MaxValue)
        {
            return false;
        }
        (answer, state, code) = (a, st, n);
        return true;
    }

    private static void ReadReviewStatus(string? result, ReviewStatusDelegate success, FailDelegate fail)
    {
        if (!TryReadState(result, out var answer, out var state, out var code))
        {
            KiboBase.Log("status answer is not readable " + Clip(result));
            fail?.Invoke(UnreadableAnswer, UnreadableStatusText);
            return;
        }
        if (code != 0)
        {
            fail?.Invoke(code, state.TryGetValue("msg", out var m) && m is string msg ? msg : RefusedText);
            return;
        }
        if (!answer.TryGetValue("data", out var d) || d is not IDictionary<string, object?> data
            || !data.TryGetValue("reviews", out var r) || r is not List<object?> items)
        {
            KiboBase.Log("status answer has no list " + Clip(result));
            fail?.Invoke(UnreadableAnswer, UnreadableStatusText);
            return;
        }
        var reviews = new List<KiboReview>(items.Count);
        foreach (var item in items)
        {
            if (ReadReview(item) is not { } review)
            {
                // One entry that cannot be read makes the whole list doubtful: the caller keeps what it had.
                KiboBase.Log("status answer has an unreadable entry " + Clip(result));
                fail?.Invoke(UnreadableAnswer, UnreadableStatusText);
                return;
            }
            reviews.Add(review);
        }
        success?.Invoke(reviews);
    }

    private static KiboReview? ReadReview(object? item)
    {
        if (item is not IDictionary<string, object?> e
            || !e.TryGetValue("review_id", out var id) || id is not string reviewId || !KiboAchievementManager.IsValidReviewId(reviewId)
            || !e.TryGetValue("item_name", out var n) || n is not string itemName
            || !e.TryGetValue("amount", out var a) || a is not long amount || amount is < int.MinValue or > int.MaxValue
            || !e.TryGetValue("status", out var st) || st is not string status || status.Length == 0
            || !e.TryGetValue("submitted_at", out var sub) || sub is not long submittedAt)
        {
            return null;
        }
        long? decidedAt = e.TryGetValue("decided_at", out var dec) && dec is long decided ? decided : null;
        var reason = e.TryGetValue("reason", out var why) ? why as string : null;
        return new KiboReview(reviewId, itemName, (int)amount, status, submittedAt, decidedAt, reason);
    }

    private static string? Clip(string? text) =>
        text is null || text.Length <= LoggedAnswerChars ? text : text[..LoggedAnswerChars] + "… (" + text.Length + " characters)";

    /// <summary>"player@example.com" → "p***@example.com"; text without a local part and an at sign → "***".</summary>
    internal static string? MaskEmail(string? address)
    {
        if (address is null) return null;
        var at = address.LastIndexOf('@');
        return at <= 0 ? "***" : address[..1] + "***" + address[at..];
    }
}
