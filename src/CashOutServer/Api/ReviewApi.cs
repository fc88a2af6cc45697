/*
 * Takes a signed payout request from its body to a stored pending review. SubmitAsync reads and
 * checks the body, answers a known digest with the earlier id, tests the claim against the current
 * configuration, and then lets the store make the final decision. Accepted and Refuse build the
 * answers and write the log lines. Both kinds leave as HTTP 200 and differ in the state code; only
 * errors from reading the body take another route.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using CashOutServer.Access;
using CashOutServer.Config;
using CashOutServer.Reviews;
using CashOutServer.Security;
using Microsoft.AspNetCore.Http.HttpResults;

namespace CashOutServer.Api;

/// <summary>POST "/v1/cash/review": records a payout request for an operator to review.</summary>
public static partial class ReviewApi
{
    private static readonly JsonShape S = JsonShape.String;

    /// <summary>
    /// SubmitAsync reads these members without testing presence or type, so a member it starts to
    /// read must be added here too. The shape also bounds the ids' length and makes sure that each
    /// listed string decodes.
    /// </summary>
    private static readonly JsonShape RequestShape = JsonShape.Object(
        ("game_id", JsonShape.Id),
        ("pn", JsonShape.Id),
        ("device_id", JsonShape.Id),
        ("cash_info", JsonShape.Object(
            ("amount", JsonShape.Integer),
            ("paypal_account", S),
            ("email", S),
            ("item_name", S),
            ("item_value", JsonShape.Integer))),
        ("condition_info", JsonShape.Object(
            ("config_version", S),
            ("achievement", JsonShape.MapOf(S)))));

    public static IEndpointRouteBuilder MapReviewApi(this IEndpointRouteBuilder app)
    {
        // The address limit applies to the whole group, so a route added to it is limited as well.
        var group = app.MapGroup("/v1/cash").RequireRateLimiting(AddressRateLimiting.Policy);
        group.MapPost("/review", SubmitAsync);
        return app;
    }

    private static async Task<Results<Ok<ReviewAcceptedAnswer>, JsonHttpResult<StateAnswer>>> SubmitAsync(
        [AsParameters] SignedRequest request,
        ServedConfigStore configs,
        IReviewStore store,
        TimeProvider time,
        ILoggerFactory loggers)
    {
        // The elements under Root are used until the review is built, so body is disposed only
        // when the handler ends.
        using var body = await request.ReadAsync(RequestShape);
        if (body.Error is { } refused)
            return refused;
        var root = body.Root;
        var deviceId = root.GetProperty("device_id").GetString()!;

        var cash = root.GetProperty("cash_info");
        var condition = root.GetProperty("condition_info");
        var email = cash.GetProperty("email").GetString()!;
        var account = cash.GetProperty("paypal_account").GetString()!;
        var itemName = cash.GetProperty("item_name").GetString()!;
        var itemValue = cash.GetProperty("item_value").GetInt64();
        var amount = cash.GetProperty("amount").GetInt64();
        var logger = loggers.CreateLogger(typeof(ReviewApi).FullName!);

        // A body accepted before gets its answer again, whatever became of its request: the SDK never repeats
        // a body for a new request, so a repeat is a retry after a lost answer (or a replay, which gains nothing).
        var digest = BodyDigest(root);
        // This comes before the price checks, so a retry still gets its id after the configuration
        // has changed the item's price or dropped the item.
        if (await store.FindByDigestAsync(digest, request.Http.RequestAborted) is { } earlierId)
            return Accepted(logger, earlierId, deviceId, replayed: true);

        // price means something only when known is true, which is why the unknown-item test below
        // precedes both comparisons with it.
        var known = configs.Current.TryGetPrice(itemName, out var price);
        // The first failing test decides the answer. With a price of 1000, an item value of 900
        // gives ItemValueDiffers; an item value of 1000 with an amount of 999 gives BalanceTooLow,
        // and an amount of exactly 1000 passes.
        ReviewRefusal? refusal =
            !EmailAddress.IsValid(email) ? ReviewRefusal.InvalidEmail
            : !EmailAddress.IsValid(account) ? ReviewRefusal.InvalidAccount
            : !known ? ReviewRefusal.UnknownItem
            : itemValue != price ? ReviewRefusal.ItemValueDiffers
            : amount < price ? ReviewRefusal.BalanceTooLow
            : null;
        if (refusal is { } early)
            return Refuse(logger, deviceId, early);
        // No device earns more than this; a larger figure is made up, and would let its pending requests grow without bound.
        if (amount > request.Options.Value.MaxBalanceCents)
            return Refuse(logger, deviceId, ReviewRefusal.BalanceTooLow, "balance is above the largest accepted");

        // The version 7 id begins with the creation time, so ids sort roughly by age. ItemValue
        // takes the configured price, which the checks above have shown to equal the claimed
        // value. The achievements are kept as raw JSON text, just as the client sent them.
        var review = new ReviewRecord
        {
            Id = Guid.CreateVersion7(time.GetUtcNow()).ToString("N"),
            CreatedAt = time.GetUtcNow(),
            Status = ReviewStatus.Pending,
            DeviceId = deviceId,
            GameId = root.GetProperty("game_id").GetString()!,
            Package = root.GetProperty("pn").GetString()!,
            PaypalAccount = account,
            Email = email,
            ItemName = itemName,
            ItemValue = price,
            Amount = amount,
            ConfigVersion = condition.GetProperty("config_version").GetString()!,
            Achievements = condition.GetProperty("achievement").GetRawText(),
            BodyDigest = digest,
        };
        // Another request may be stored between the digest lookup and this call, so the earlier
        // checks cannot settle duplicates or the balance; the outcome returned here does.
        var added = await store.AddPendingAsync(review, request.Http.RequestAborted);
        // An outcome without a case falls through to the stored path and is answered as accepted,
        // so a new kind of refusal needs its own case.
        switch (added.Outcome)
        {
            case PendingOutcome.Replayed:
                // A copy of this body was stored while this one was on its way.
                return Accepted(logger, added.Id!, deviceId, replayed: true);
            case PendingOutcome.AlreadyPending:
                return Refuse(logger, deviceId, ReviewRefusal.AlreadyPending);
            // Here the balance covers this item alone but not together with what is pending. For
            // example, with 2000 pending and a price of 1000, a balance of 2500 is too low.
            case PendingOutcome.OverBalance:
                return Refuse(logger, deviceId, ReviewRefusal.BalanceTooLow, "balance is below the item's value added to the device's pending requests");
        }

        // The level is tested here because LogStored skips its own test; it also saves the masking
        // work when the line would not be written.
        if (logger.IsEnabled(LogLevel.Information))
        {
            // Masked only when the line is written.
            var device = LogText.Safe(deviceId);
            var item = LogText.Safe(itemName);
            var maskedAccount = EmailAddress.Mask(account);
            var maskedEmail = EmailAddress.Mask(email);
            LogStored(logger, review.Id, device, item, price, maskedAccount, maskedEmail);
        }
        return Accepted(logger, review.Id, deviceId, replayed: false);
    }

    /// <summary>Hex SHA-256 of the body's JSON text exactly as signed (surrounding whitespace aside).</summary>
    private static string BodyDigest(JsonElement root) =>
        Convert.ToHexStringLower(SHA256.HashData(JsonMarshal.GetRawUtf8Value(root)));

    /// <summary>
    /// replayed affects only the log. The client gets the same form of answer with the earlier id,
    /// so a retry looks like a first success.
    /// </summary>
    private static Ok<ReviewAcceptedAnswer> Accepted(ILogger logger, string id, string deviceId, bool replayed)
    {
        if (replayed && logger.IsEnabled(LogLevel.Information))
        {
            var safeId = LogText.Safe(id);
            var device = LogText.Safe(deviceId);
            LogReplayed(logger, safeId, device);
        }
        return TypedResults.Ok(new ReviewAcceptedAnswer(new AnswerState(0, "ok"), new ReviewAcceptedData(id)));
    }

    /// <summary>
    /// The enum's number becomes the state code, so renumbering ReviewRefusal changes what clients
    /// receive. A given message replaces the default text but not the code, which lets three
    /// balance cases share BalanceTooLow. The same text goes to the client and the log.
    /// </summary>
    private static JsonHttpResult<StateAnswer> Refuse(ILogger logger, string deviceId, ReviewRefusal refusal, string? message = null)
    {
        var msg = message ?? Message(refusal);
        if (logger.IsEnabled(LogLevel.Information))
        {
            var device = LogText.Safe(deviceId);
            LogRefused(logger, device, msg);
        }
        return ApiAnswers.Refusal((int)refusal, msg);
    }

    /// <summary>
    /// The last arm gives a reason without its own text a generic one instead of throwing.
    /// </summary>
    private static string Message(ReviewRefusal refusal) => refusal switch
    {
        ReviewRefusal.InvalidEmail => "email is not an e-mail address",
        ReviewRefusal.InvalidAccount => "paypal_account is not an e-mail address",
        ReviewRefusal.UnknownItem => "no such item in the current configuration",
        ReviewRefusal.ItemValueDiffers => "item value differs from the current configuration",
        ReviewRefusal.BalanceTooLow => "balance is below the item's value",
        ReviewRefusal.AlreadyPending => "a request for this item is already pending",
        _ => "refused",
    };

    /// <summary>
    /// SkipEnabledCheck means the generated method does not test the level, so callers must. They
    /// must also pass text already made safe and addresses already masked, since the values are
    /// logged as given.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, SkipEnabledCheck = true,
        Message = "review {Id} stored: device {Device}, item {Item} ({Cents} cents), account {Account}, email {Email}")]
    private static partial void LogStored(ILogger logger, string id, string device, string item, int cents, string account, string email);

    [LoggerMessage(Level = LogLevel.Information, SkipEnabledCheck = true,
        Message = "review {Id} answered again to a copy of its body: device {Device}, nothing stored")]
    private static partial void LogReplayed(ILogger logger, string id, string device);

    /// <summary>
    /// Without SkipEnabledCheck this one tests the level itself; the test in Refuse only avoids
    /// preparing the device text for nothing.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "review refused for device {Device}: {Reason}")]
    private static partial void LogRefused(ILogger logger, string device, string reason);
}
