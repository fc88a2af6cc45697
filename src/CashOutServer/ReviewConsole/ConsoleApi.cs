/*
 * Serves the operators' console for cash-out review requests: log-in, a filtered queue, a page per
 * request, decisions and the audit log. A request passes Guard before its handler; Guard sets the
 * security headers and turns the session cookie into an OperatorSession in HttpContext.Items,
 * which the handlers read through Operator. Handlers of posted forms call RefusedFormAsync before
 * they read a field, then act on the stores and answer with a redirect or with HTML built by
 * ConsolePages. RequestAsync and DecideAsync share RequestPageAsync, so a refused decision shows
 * the request again with the problem on it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Claims;
using CashOutServer.Config;
using CashOutServer.Reviews;
using CashOutServer.Settings;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.Extensions.Options;

namespace CashOutServer.ReviewConsole;

/// <summary>The console's pages and forms, and the checks every request passes first.</summary>
public static partial class ConsoleApi
{
    /// <summary>
    /// Carries the token from OperatorSessions.Start. Guard, log-in and log-out must use the same
    /// name, or a session could be neither found nor ended.
    /// </summary>
    public const string SessionCookie = "cashout_console";

    /// <summary>No scripts at all, styles from the console only, forms only to itself, never in a frame.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// Applies after trimming. The reason boxes in ConsolePages carry the same 1000 as their
    /// maxlength, so the two change together.
    /// </summary>
    private const int MaxReasonLength = 1000;
    /// <summary>
    /// Bounds the log-in name and the item filter, both after trimming. A longer name gets the
    /// ordinary 401 before throttle or store see it; a longer item filter is left out.
    /// </summary>
    private const int MaxFilterLength = 64;

    /// <summary>
    /// Compared exactly and with case, so "/Login" without a session is sent to "/login". The style
    /// sheet is open because the log-in page links to it.
    /// </summary>
    private static readonly string[] OpenPaths = ["/login", "/console.css"];

    public static void MapConsole(this WebApplication app)
    {
        // Registered ahead of the routes, so that no handler runs until the guard has called next.
        app.Use(Guard);
        app.MapGet("/console.css", () => Results.Text(ConsoleStyle.Css, "text/css; charset=utf-8"));
        app.MapGet("/login", LoginPage);
        app.MapPost("/login", LogInAsync);
        app.MapPost("/logout", LogOutAsync);
        app.MapGet("/", QueueAsync);
        app.MapGet("/request", RequestAsync);
        app.MapPost("/decide", DecideAsync);
        app.MapGet("/audit", AuditAsync);
    }

    /// <summary>Security headers on every answer; a live session for everything but the log-in page.</summary>
    private static async Task Guard(HttpContext context, RequestDelegate next)
    {
        // Taken before the session look-up and read when the headers go out, so the figure covers
        // the handler's work up to then but not the sending of the body.
        var started = Stopwatch.GetTimestamp();
        // Must come before anything reads the scheme: SessionCookieOptions takes Secure from
        // IsHttps, and the anti-forgery cookie follows the request too. Behind a proxy that ends
        // TLS the connection itself is plain HTTP.
        if (context.RequestServices.GetRequiredService<IOptions<ConsoleOptions>>().Value.BehindTlsProxy)
            context.Request.Scheme = "https";
        // Set before next, because headers can no longer change once the response has started; the
        // redirect to the log-in page carries them as well.
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        // Time spent in the server, for the queue's latency measurement.
        context.Response.OnStarting(() =>
        {
            // The invariant culture keeps a decimal point whatever the server's locale: 12.5 ms is
            // sent as "app;dur=12.50".
            context.Response.Headers["Server-Timing"] = string.Create(CultureInfo.InvariantCulture,
                $"app;dur={Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.00}");
            return Task.CompletedTask;
        });

        var session = context.RequestServices.GetRequiredService<OperatorSessions>().Touch(context.Request.Cookies[SessionCookie]);
        // A removed account loses its sessions at once, even those opened before.
        if (session is not null && await context.RequestServices.GetRequiredService<IOperatorStore>().GetAsync(session.OperatorName) is null)
        {
            context.RequestServices.GetRequiredService<OperatorSessions>().End(context.Request.Cookies[SessionCookie]);
            // Falls into the case without a session below, so a removed operator can still open
            // the log-in page but is redirected from the rest.
            session = null;
        }
        if (session is not null)
        {
            // Named, so that each form's anti-forgery token belongs to this operator alone.
            context.User = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.Name, session.OperatorName)], "console-session"));
            // Keyed by its type. LoginPage tests for this entry, and Operator reads it without a
            // null check.
            context.Items[typeof(OperatorSession)] = session;
        }
        else if (!OpenPaths.Contains(context.Request.Path.Value, StringComparer.Ordinal))
        {
            context.Response.Redirect("/login", permanent: false);
            // Redirect has set 302; 303 tells the browser to fetch the log-in page with GET, so a
            // form posted after the session ended is not sent again there.
            context.Response.StatusCode = StatusCodes.Status303SeeOther;
            return;
        }
        await next(context);
    }

    /// <summary>
    /// The path is open, so the handler itself must tell whether a session exists.
    /// GetAndStoreTokens also sets the cookie against which the posted form is checked.
    /// </summary>
    private static IResult LoginPage(HttpContext context, IAntiforgery antiforgery) =>
        context.Items.ContainsKey(typeof(OperatorSession))
            ? Results.Redirect("/")
            : Page(ConsolePages.Login(antiforgery.GetAndStoreTokens(context), null));

    /// <summary>
    /// The order of checks matters: form token, name length, throttle, then account and password,
    /// so a held attempt costs no look-up or hash check. An unknown name and a wrong password get
    /// the same status and text, so the answer does not tell which names exist.
    /// </summary>
    private static async Task<IResult> LogInAsync(HttpContext context, IAntiforgery antiforgery, IOperatorStore operators,
        OperatorSessions sessions, LoginThrottle throttle, ILoggerFactory loggers)
    {
        if (await RefusedFormAsync(context, antiforgery) is { } refused)
            return refused;
        var form = await context.Request.ReadFormAsync();
        // The name is trimmed but the password is not, since spaces may belong to it. Missing
        // fields become empty text.
        var name = ((string?)form["name"] ?? "").Trim();
        var password = (string?)form["password"] ?? "";
        var address = context.Connection.RemoteIpAddress;
        var log = loggers.CreateLogger("CashOutServer.ReviewConsole");
        if (name.Length is 0 or > MaxFilterLength)
            return Page(ConsolePages.Login(antiforgery.GetAndStoreTokens(context), "Wrong name or password."), StatusCodes.Status401Unauthorized);

        // Returns how long the attempt must still wait; zero lets it go on.
        var held = throttle.TryBegin(name, address);
        if (held > TimeSpan.Zero)
        {
            LogHeld(log, Security.LogText.Safe(name, 64), address?.ToString() ?? "?");
            // Rounded up, so that the wait shown is not too short: 61 seconds reads as 2 minutes,
            // while Retry-After gives 61.
            var minutes = Math.Max(1, (int)Math.Ceiling(held.TotalMinutes));
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(held.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Page(ConsolePages.Login(antiforgery.GetAndStoreTokens(context),
                $"Too many failed log-ins. Try again in {minutes} minute(s)."), StatusCodes.Status429TooManyRequests);
        }

        var account = await operators.GetAsync(name);
        // Verify is also called for an unknown name, and the null test then refuses whatever it
        // returned. A rehash that is not null is a new hash to store for the same password.
        if (!OperatorPasswords.Verify(account, password, out var rehash) || account is null)
        {
            LogFailed(log, Security.LogText.Safe(name, 64), address?.ToString() ?? "?");
            return Page(ConsolePages.Login(antiforgery.GetAndStoreTokens(context), "Wrong name or password."), StatusCodes.Status401Unauthorized);
        }
        // Only a success is reported back; after TryBegin a failed attempt makes no further call
        // to the throttle.
        throttle.Succeeded(name, address);
        // The plain password is at hand only during a log-in, so this is the moment at which its
        // hash can be renewed.
        if (rehash is not null)
            await operators.UpdateHashAsync(account.Name, rehash);
        // A new token for the new session: one planted before the log-in is worth nothing.
        sessions.End(context.Request.Cookies[SessionCookie]);
        // The session gets the name as the store spells it, not as typed, and DecideAsync later
        // records that name with each decision.
        context.Response.Cookies.Append(SessionCookie, sessions.Start(account.Name), SessionCookieOptions(context));
        LogLoggedIn(log, account.Name);
        return Results.Redirect("/", permanent: false, preserveMethod: false);
    }

    private static async Task<IResult> LogOutAsync(HttpContext context, IAntiforgery antiforgery, OperatorSessions sessions)
    {
        if (await RefusedFormAsync(context, antiforgery) is { } refused)
            return refused;
        sessions.End(context.Request.Cookies[SessionCookie]);
        // A browser replaces a cookie only under the same name and path, hence the same options as
        // at log-in.
        context.Response.Cookies.Delete(SessionCookie, SessionCookieOptions(context));
        return Results.Redirect("/login");
    }

    /// <summary>
    /// Bad filter values do not fail the page: an unknown status or date is left out with a notice,
    /// and an unusable page number means page 1. The date texts travel beside the filter to refill
    /// the form and build the links.
    /// </summary>
    private static async Task<IResult> QueueAsync(HttpContext context, IAntiforgery antiforgery, IReviewQueueStore queue,
        ServedConfigStore configs, IOptions<ConsoleOptions> options)
    {
        var query = context.Request.Query;
        var notices = new List<string>();
        var filter = new QueueFilter();
        var statusText = (string?)query["status"] ?? "";
        if (statusText.Length > 0)
        {
            if (ReviewStatusText.TryParse(statusText, out var status))
                filter = filter with { Status = status };
            else
                notices.Add("Unknown status; showing every status.");
        }
        var item = ((string?)query["item"] ?? "").Trim();
        if (item.Length is > 0 and <= MaxFilterLength)
            filter = filter with { Item = item };
        var fromText = DateFilter(query["from"], notices, "From");
        var toText = DateFilter(query["to"], notices, "To");
        if (fromText.Length > 0)
            filter = filter with { From = Day(fromText) };
        // The operator means the last day inclusively, but the filter holds an exclusive bound: a
        // To of 31 May gives 1 June 00:00 UTC, so the whole of 31 May can match.
        if (toText.Length > 0)
            filter = filter with { Before = Day(toText).AddDays(1) };

        // A configured size out of range is pulled in: 0 becomes 1 and 1000 becomes 500.
        var pageSize = Math.Clamp(options.Value.PageSize, 1, 500);
        // NumberStyles.None accepts digits only, so "-1" and "+2" mean page 1. The upper limit
        // keeps the offset within an int: 999,999 × 500 is 499,999,500.
        var pageNumber = int.TryParse(query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 1_000_000 ? p : 1;
        var page = await queue.PageAsync(filter, (pageNumber - 1) * pageSize, pageSize, context.RequestAborted);
        var items = configs.Current.Config.Items.Select(i => i.Name).ToList();
        return Page(ConsolePages.Queue(Operator(context), antiforgery.GetAndStoreTokens(context), filter, fromText, toText, items,
            page, pageNumber, pageSize, notices.Count == 0 ? null : string.Join(" ", notices)));
    }

    private static async Task<IResult> RequestAsync(HttpContext context, IAntiforgery antiforgery, IReviewStore store)
    {
        var id = (string?)context.Request.Query["id"] ?? "";
        // The word is parsed and the status's own text shown, so the address cannot put other
        // words on the page. DecideAsync's redirect sets it.
        var done = ReviewStatusText.TryParse(context.Request.Query["done"], out var decided) ? $"Recorded: {decided.ToText()}." : null;
        return await RequestPageAsync(context, antiforgery, store, id, done, null, StatusCodes.Status200OK);
    }

    /// <summary>
    /// The form checks answer 400 before anything is recorded. Whether the request is still pending
    /// is settled by the decision log, not here, so a second operator who comes too late gets
    /// NotPending.
    /// </summary>
    private static async Task<IResult> DecideAsync(HttpContext context, IAntiforgery antiforgery, IReviewStore store, IDecisionLog decisions, TimeProvider clock)
    {
        if (await RefusedFormAsync(context, antiforgery) is { } refused)
            return refused;
        var form = await context.Request.ReadFormAsync();
        var id = (string?)form["id"] ?? "";
        // Matched exactly; a missing or different value becomes null and is refused, not taken as
        // either decision.
        var decision = (string?)form["decision"] switch
        {
            "approve" => ReviewStatus.Approved,
            "reject" => ReviewStatus.Rejected,
            _ => (ReviewStatus?)null,
        };
        var reason = ((string?)form["reason"] ?? "").Trim();
        if (decision is null)
            return await RequestPageAsync(context, antiforgery, store, id, null, "Choose approve or reject.", StatusCodes.Status400BadRequest);
        if (decision == ReviewStatus.Rejected && reason.Length == 0)
            return await RequestPageAsync(context, antiforgery, store, id, null, "A rejection needs a reason.", StatusCodes.Status400BadRequest);
        if (reason.Length > MaxReasonLength)
            return await RequestPageAsync(context, antiforgery, store, id, null, $"The reason may have at most {MaxReasonLength} characters.", StatusCodes.Status400BadRequest);

        // Not tied to RequestAborted, so a browser that disconnects does not cancel a decision
        // under way. An empty reason is passed as null.
        var outcome = await decisions.DecideAsync(id, decision.Value, reason.Length == 0 ? null : reason, Operator(context), clock.GetUtcNow());
        switch (outcome)
        {
            case DecisionOutcome.Done:
                // Redirecting after the post means that a reload fetches the page and does not
                // send the decision again.
                return Results.Redirect($"/request?id={Html.Query(id)}&done={decision.Value.ToText()}");
            case DecisionOutcome.NotPending:
                var audit = await decisions.ForReviewAsync(id);
                // The last entry is taken as the decision that stands. With an empty trail the
                // message leaves out operator and time.
                var last = audit.Count > 0 ? audit[^1] : null;
                var by = last is null ? "" : $" by {last.Operator} at {last.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC";
                var current = await store.GetAsync(id);
                return await RequestPageAsync(context, antiforgery, store, id, null,
                    $"This request was already {current?.Status.ToText() ?? "decided"}{by}; your decision was not recorded.", StatusCodes.Status409Conflict);
            default:
                return Page(ConsolePages.Message("Not found", "There is no such request.", Operator(context), antiforgery.GetAndStoreTokens(context)), StatusCodes.Status404NotFound);
        }
    }

    private static async Task<IResult> AuditAsync(HttpContext context, IAntiforgery antiforgery, IDecisionLog decisions, IOptions<ConsoleOptions> options)
    {
        var pageSize = Math.Clamp(options.Value.PageSize, 1, 500);
        var pageNumber = int.TryParse(context.Request.Query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 1_000_000 ? p : 1;
        // One more than shown tells whether an older page exists.
        var entries = await decisions.RecentAsync((pageNumber - 1) * pageSize, pageSize + 1, context.RequestAborted);
        // With a page size of 50, 51 entries are asked for: if 51 come, 50 are shown with a link
        // to older ones; if 50 come, there is no link.
        return Page(ConsolePages.Audit(Operator(context), antiforgery.GetAndStoreTokens(context), entries.Take(pageSize).ToList(), pageNumber, entries.Count > pageSize));
    }

    private static async Task<IResult> RequestPageAsync(HttpContext context, IAntiforgery antiforgery, IReviewStore store, string id,
        string? notice, string? problem, int status)
    {
        // The request is read afresh below, so the page after a refused decision shows its present
        // state. The given status applies only when the request exists; otherwise the answer is
        // 404.
        var form = antiforgery.GetAndStoreTokens(context);
        if (await store.GetAsync(id, context.RequestAborted) is not { } review)
            return Page(ConsolePages.Message("Not found", "There is no such request.", Operator(context), form), StatusCodes.Status404NotFound);
        var services = context.RequestServices;
        var device = await services.GetRequiredService<IReviewQueueStore>().ByDeviceAsync(review.DeviceId, 51, context.RequestAborted);
        var audit = await services.GetRequiredService<IDecisionLog>().ForReviewAsync(id, context.RequestAborted);
        return Page(ConsolePages.Request(Operator(context), form, review, device, audit, notice, problem), status);
    }

    /// <summary>The refusal of a form whose anti-forgery token is missing or not this browser's, or null when it is fine.</summary>
    private static async Task<IResult?> RefusedFormAsync(HttpContext context, IAntiforgery antiforgery)
    {
        // Callers go on to ReadFormAsync, which throws on other content types, so these are turned
        // away here.
        if (!context.Request.HasFormContentType)
            return Page(ConsolePages.Message("Refused", "This form was not sent by the console."), StatusCodes.Status400BadRequest);
        try
        {
            // The token must match both the cookie and the user name set by Guard, so a form
            // opened before the log-in is refused after it.
            await antiforgery.ValidateRequestAsync(context);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            return Page(ConsolePages.Message("Refused", "This form was not sent by this console page, or it expired. Open the page again and repeat."),
                StatusCodes.Status400BadRequest);
        }
    }

    /// <summary>
    /// Returns either a valid yyyy-MM-dd text or an empty one, so a result that is not empty can go
    /// straight to Day and back into the date input.
    /// </summary>
    private static string DateFilter(string? text, List<string> notices, string label)
    {
        text = (text ?? "").Trim();
        if (text.Length == 0)
            return "";
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return text;
        notices.Add($"{label} is not a date (YYYY-MM-DD); it is ignored.");
        return "";
    }

    /// <summary>
    /// Midnight UTC at the start of the day. The text must have passed DateFilter, as ParseExact
    /// throws on anything else.
    /// </summary>
    private static DateTimeOffset Day(string text) =>
        new(DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>
    /// Only for requests that Guard let through with a session; on the log-in page without one this
    /// would throw.
    /// </summary>
    private static string Operator(HttpContext context) => ((OperatorSession)context.Items[typeof(OperatorSession)]!).OperatorName;

    /// <summary>
    /// Secure follows the scheme, which Guard may have set to https. No expiry is given, so the
    /// browser drops the cookie when its own session ends.
    /// </summary>
    private static CookieOptions SessionCookieOptions(HttpContext context) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = "/",
        IsEssential = true,
    };

    private static IResult Page(string html, int status = StatusCodes.Status200OK) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);

    [LoggerMessage(Level = LogLevel.Information, Message = "console: {Operator} logged in")]
    private static partial void LogLoggedIn(ILogger logger, string @operator);

    /// <summary>
    /// The name is whatever the client typed, so callers pass it through LogText.Safe first. The
    /// password is not logged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "console: failed log-in for \"{Name}\" from {Address}")]
    private static partial void LogFailed(ILogger logger, string name, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "console: log-in for \"{Name}\" from {Address} held after too many failures")]
    private static partial void LogHeld(ILogger logger, string name, string address);
}
