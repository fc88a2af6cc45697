/*
 * Builds the console's HTML pages as strings from data that ConsoleApi has already loaded; it
 * reads no store and keeps no state between calls. The page methods compose a body and hand it to
 * Layout, which adds the head and, for a logged-in operator, the navigation and log-out form.
 * Plain text is escaped as it is appended, whereas the results of Token, Option, FilterQuery,
 * AuditTable and Achievements are finished markup and go in as they are. Field puts a fixed text
 * in place of a record's member that is listed in its Unreadable.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CashOutServer.Reviews;
using CashOutServer.Security;
using Microsoft.AspNetCore.Antiforgery;

namespace CashOutServer.ReviewConsole;

/// <summary>
/// The console's pages as HTML text. Plain forms and links only, so that every page works with scripts off;
/// every value from the database passes <see cref="Html.Text"/> or <see cref="Html.Query"/>.
/// </summary>
public static class ConsolePages
{
    /// <summary>
    /// Achievements writes this into its markup without escaping, so it must stay free of
    /// characters that HTML treats specially.
    /// </summary>
    private const string Unreadable = "(unreadable)";

    /// <summary>
    /// Neither name nor password is filled in again after a failed attempt. Layout gets no operator
    /// and no tokens here, so the page has no navigation or log-out button.
    /// </summary>
    public static string Login(AntiforgeryTokenSet form, string? problem)
    {
        var b = new StringBuilder();
        b.Append("<h1>Log in</h1>");
        if (problem is not null)
            b.Append("<p class=\"problem\" id=\"problem\">").AppendText(problem).Append("</p>");
        // The name's maxlength matches MaxFilterLength in ConsoleApi, which checks it again
        // because a client can ignore the attribute.
        b.Append("<form method=\"post\" action=\"/login\" class=\"login\">").Append(Token(form))
            .Append("<label>Name <input name=\"name\" id=\"name\" autocomplete=\"username\" required maxlength=\"64\"></label>")
            .Append("<label>Password <input name=\"password\" id=\"password\" type=\"password\" autocomplete=\"current-password\" required></label>")
            .Append("<button type=\"submit\" id=\"login\">Log in</button></form>");
        return Layout("Log in", null, null, b.ToString());
    }

    /// <summary>The queue with its filter form, counts per status and page links.</summary>
    public static string Queue(string operatorName, AntiforgeryTokenSet form, QueueFilter filter, string fromText, string toText,
        IReadOnlyList<string> items, QueuePage page, int pageNumber, int pageSize, string? notice)
    {
        var b = new StringBuilder();
        b.Append("<h1>Review queue</h1>");
        if (notice is not null)
            b.Append("<p class=\"problem\" id=\"notice\">").AppendText(notice).Append("</p>");

        b.Append("<ul class=\"counts\" id=\"counts\">");
        // Each count links to the queue for that status with the item and dates kept. No page is
        // passed to FilterQuery, so the link opens page 1. A status absent from Counts shows as 0.
        foreach (var status in new[] { ReviewStatus.Pending, ReviewStatus.Approved, ReviewStatus.Rejected })
        {
            b.Append("<li class=\"").Append(status.ToText()).Append("\"><a href=\"/?")
                .Append(FilterQuery(filter with { Status = status }, fromText, toText)).Append("\" id=\"count-").Append(status.ToText()).Append("\">")
                .Append(status.ToText()).Append(" <strong>")
                .Append(page.Counts.GetValueOrDefault(status).ToString("N0", CultureInfo.InvariantCulture)).Append("</strong></a></li>");
        }
        b.Append("</ul>");

        // Sent with GET, so the filter stays in the address and can be reloaded; it changes
        // nothing and needs no token. The choice "any" sends an empty value, which QueueAsync
        // takes as no filter.
        b.Append("<form method=\"get\" action=\"/\" class=\"filters\" id=\"filters\">")
            .Append("<label>Status <select name=\"status\" id=\"status\">").Append(Option("", "any", filter.Status is null));
        foreach (var status in new[] { ReviewStatus.Pending, ReviewStatus.Approved, ReviewStatus.Rejected })
            b.Append(Option(status.ToText(), status.ToText(), filter.Status == status));
        b.Append("</select></label><label>Item <select name=\"item\" id=\"item\">").Append(Option("", "any", filter.Item is null));
        // A filtered item that is no longer configured is added, or the box would show "any" while
        // the list is still filtered. Items A and B with filter C give A, B, C; with filter A they
        // stay A, B.
        foreach (var item in items.Union(filter.Item is null ? [] : [filter.Item]))
            b.Append(Option(item, item, filter.Item == item));
        b.Append("</select></label>")
            .Append("<label>From <input type=\"date\" name=\"from\" id=\"from\" value=\"").AppendText(fromText).Append("\"></label>")
            .Append("<label>To <input type=\"date\" name=\"to\" id=\"to\" value=\"").AppendText(toText).Append("\"></label>")
            .Append("<button type=\"submit\" id=\"apply\">Filter</button> <a href=\"/\">Clear</a></form>");

        var total = page.Total(filter.Status);
        // Division rounded up: 101 requests at 50 a page give (101 + 49) / 50 = 3 pages, and 100
        // give 2. An empty result still reads as page 1 of 1. The page size must be at least 1,
        // which QueueAsync ensures by clamping.
        var pages = Math.Max(1, (total + pageSize - 1) / pageSize);
        b.Append("<p class=\"summary\">").Append(total.ToString("N0", CultureInfo.InvariantCulture)).Append(" request(s), page ")
            .Append(pageNumber.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(pages.ToString(CultureInfo.InvariantCulture)).Append("</p>");

        b.Append("<table id=\"queue\"><thead><tr><th>Created (UTC)</th><th>Status</th><th>Item</th><th>Value</th><th>Balance</th><th>Device</th><th>E-mail</th><th>PayPal account</th></tr></thead><tbody>");
        foreach (var r in page.Rows)
        {
            // The link uses the id, so a record with unreadable fields can still be opened.
            b.Append("<tr class=\"").Append(Status(r)).Append("\"><td><a href=\"/request?id=").Append(Html.Query(r.Id)).Append("\">")
                .AppendText(Field(r, nameof(r.CreatedAt), () => Time(r.CreatedAt))).Append("</a></td>")
                .Append("<td>").AppendText(Field(r, nameof(r.Status), () => r.Status.ToText())).Append("</td>")
                .Append("<td>").AppendText(Field(r, nameof(r.ItemName), () => r.ItemName)).Append("</td>")
                .Append("<td class=\"money\">").AppendText(Field(r, nameof(r.ItemValue), () => Money(r.ItemValue))).Append("</td>")
                .Append("<td class=\"money\">").AppendText(Field(r, nameof(r.Amount), () => Money(r.Amount))).Append("</td>")
                .Append("<td>").AppendText(Field(r, nameof(r.DeviceId), () => Short(r.DeviceId))).Append("</td>")
                // Contact details in full only on the request's own page.
                .Append("<td>").AppendText(Field(r, nameof(r.Email), () => EmailAddress.Mask(r.Email))).Append("</td>")
                .Append("<td>").AppendText(Field(r, nameof(r.PaypalAccount), () => EmailAddress.Mask(r.PaypalAccount))).Append("</td></tr>");
        }
        if (page.Rows.Count == 0)
            b.Append("<tr><td colspan=\"8\">No requests match.</td></tr>");
        b.Append("</tbody></table>");

        b.Append("<nav class=\"pages\">");
        if (pageNumber > 1)
            b.Append("<a rel=\"prev\" id=\"prev\" href=\"/?").Append(FilterQuery(filter, fromText, toText, pageNumber - 1)).Append("\">&larr; Newer page</a> ");
        // The page number comes from the address and may lie past the last page; then this link is
        // left out and only the one to the newer page remains.
        if (pageNumber < pages)
            b.Append("<a rel=\"next\" id=\"next\" href=\"/?").Append(FilterQuery(filter, fromText, toText, pageNumber + 1)).Append("\">Next page &rarr;</a>");
        b.Append("</nav>");
        return Layout("Review queue", operatorName, form, b.ToString());
    }

    /// <summary>One request in full, the device's other requests, its audit trail and, while pending, the decision forms.</summary>
    public static string Request(string operatorName, AntiforgeryTokenSet form, ReviewRecord r, IReadOnlyList<ReviewRecord> deviceRequests,
        IReadOnlyList<AuditEntry> audit, string? notice, string? problem)
    {
        // Called both for plain viewing and after a refused decision: notice reports a recorded
        // decision, problem a refused one, and null leaves the paragraph out.
        var b = new StringBuilder();
        b.Append("<p><a href=\"/\">&larr; Queue</a></p><h1>Request ").AppendText(r.Id).Append("</h1>");
        if (notice is not null)
            b.Append("<p class=\"notice\" id=\"notice\">").AppendText(notice).Append("</p>");
        if (problem is not null)
            b.Append("<p class=\"problem\" id=\"problem\">").AppendText(problem).Append("</p>");

        (string, string)[] fields =
        [
            ("Status", Field(r, nameof(r.Status), () => r.Status.ToText())),
            ("Created (UTC)", Field(r, nameof(r.CreatedAt), () => Time(r.CreatedAt))),
            ("Device", Field(r, nameof(r.DeviceId), () => r.DeviceId)),
            ("Game", Field(r, nameof(r.GameId), () => r.GameId)),
            ("Package", Field(r, nameof(r.Package), () => r.Package)),
            ("E-mail", Field(r, nameof(r.Email), () => r.Email)),
            ("PayPal account", Field(r, nameof(r.PaypalAccount), () => r.PaypalAccount)),
            ("Item", Field(r, nameof(r.ItemName), () => r.ItemName)),
            ("Item value", Field(r, nameof(r.ItemValue), () => Money(r.ItemValue))),
            ("Reported balance", Field(r, nameof(r.Amount), () => Money(r.Amount))),
            ("Configuration version", Field(r, nameof(r.ConfigVersion), () => r.ConfigVersion)),
            ("Decided (UTC)", Field(r, nameof(r.DecidedAt), () => r.DecidedAt is { } at ? Time(at) : "")),
            ("Reason", Field(r, nameof(r.Reason), () => r.Reason ?? "")),
        ];
        b.Append("<table class=\"fields\" id=\"fields\">");
        // The names are the literals above and go in unescaped; the values come from the record
        // and are escaped.
        foreach (var (name, value) in fields)
            b.Append("<tr><th>").Append(name).Append("</th><td>").AppendText(value).Append("</td></tr>");
        b.Append("</table>");

        // Both tests are needed: a status listed as unreadable cannot be relied on, whatever value
        // the property holds, so such a record gets no forms. This governs only what is shown; the
        // decision log settles whether a decision counts.
        if (r.Status == ReviewStatus.Pending && !r.Unreadable.Contains(nameof(r.Status)))
        {
            // Two forms, each with its own hidden decision and token, let the browser demand a
            // reason for a rejection but not for an approval, without scripts. DecideAsync repeats
            // the check.
            b.Append("<div class=\"decide\"><form method=\"post\" action=\"/decide\" id=\"approve-form\">").Append(Token(form))
                .Append("<input type=\"hidden\" name=\"id\" value=\"").AppendText(r.Id).Append("\"><input type=\"hidden\" name=\"decision\" value=\"approve\">")
                .Append("<label>Reason (optional) <textarea name=\"reason\" id=\"approve-reason\" maxlength=\"1000\"></textarea></label>")
                .Append("<button type=\"submit\" id=\"approve\">Approve</button></form>")
                .Append("<form method=\"post\" action=\"/decide\" id=\"reject-form\">").Append(Token(form))
                .Append("<input type=\"hidden\" name=\"id\" value=\"").AppendText(r.Id).Append("\"><input type=\"hidden\" name=\"decision\" value=\"reject\">")
                .Append("<label>Reason <textarea name=\"reason\" id=\"reject-reason\" maxlength=\"1000\" required></textarea></label>")
                .Append("<button type=\"submit\" id=\"reject\">Reject</button></form></div>");
        }

        b.Append("<h2>Achievements reported</h2>").Append(Achievements(r));

        // The request column is left out because the entries all belong to the request on this
        // page.
        b.Append("<h2>Decisions</h2>").Append(AuditTable(audit, withRequest: false, "request-audit"));

        b.Append("<h2>Other requests of this device</h2><table id=\"device-requests\"><thead><tr><th>Created (UTC)</th><th>Status</th><th>Item</th><th>Value</th><th>Reason</th></tr></thead><tbody>");
        // The list is looked up by device and can hold the shown request itself, which is dropped
        // here by id. It becomes a list because it is both looped over and counted.
        var others = deviceRequests.Where(o => o.Id != r.Id).ToList();
        foreach (var o in others)
        {
            b.Append("<tr><td><a href=\"/request?id=").Append(Html.Query(o.Id)).Append("\">").AppendText(Field(o, nameof(o.CreatedAt), () => Time(o.CreatedAt))).Append("</a></td>")
                .Append("<td>").AppendText(Field(o, nameof(o.Status), () => o.Status.ToText())).Append("</td>")
                .Append("<td>").AppendText(Field(o, nameof(o.ItemName), () => o.ItemName)).Append("</td>")
                .Append("<td class=\"money\">").AppendText(Field(o, nameof(o.ItemValue), () => Money(o.ItemValue))).Append("</td>")
                .Append("<td>").AppendText(Field(o, nameof(o.Reason), () => o.Reason ?? "")).Append("</td></tr>");
        }
        if (others.Count == 0)
            b.Append("<tr><td colspan=\"5\">None.</td></tr>");
        b.Append("</tbody></table>");
        return Layout("Request", operatorName, form, b.ToString());
    }

    /// <summary>
    /// No total is known here, so the page shows no "of n"; the caller finds out whether older
    /// entries exist by fetching one more than it shows.
    /// </summary>
    public static string Audit(string operatorName, AntiforgeryTokenSet form, IReadOnlyList<AuditEntry> entries, int pageNumber, bool more)
    {
        var b = new StringBuilder();
        // The entries are shown in the order given; AuditTable does not sort, so "newest first"
        // rests on the caller.
        b.Append("<h1>Audit log</h1><p>Every decision, newest first.</p>").Append(AuditTable(entries, withRequest: true, "audit"));
        b.Append("<nav class=\"pages\">");
        if (pageNumber > 1)
            b.Append("<a rel=\"prev\" href=\"/audit?page=").Append(pageNumber - 1).Append("\">&larr; Newer page</a> ");
        if (more)
            b.Append("<a rel=\"next\" href=\"/audit?page=").Append(pageNumber + 1).Append("\">Older page &rarr;</a>");
        b.Append("</nav>");
        return Layout("Audit log", operatorName, form, b.ToString());
    }

    /// <summary>A page with one message, for refusals and missing requests.</summary>
    public static string Message(string title, string text, string? operatorName = null, AntiforgeryTokenSet? form = null) =>
        Layout(title, operatorName, form, $"<h1>{Html.Text(title)}</h1><p class=\"problem\" id=\"problem\">{Html.Text(text)}</p><p><a href=\"/\">Back to the queue</a></p>");

    /// <summary>
    /// The id goes into the markup unescaped, so callers must pass a literal. With withRequest the
    /// table gains a column that links to each request.
    /// </summary>
    private static string AuditTable(IReadOnlyList<AuditEntry> entries, bool withRequest, string id)
    {
        var b = new StringBuilder();
        b.Append("<table id=\"").Append(id).Append("\"><thead><tr><th>When (UTC)</th><th>Operator</th><th>Decision</th>");
        if (withRequest)
            b.Append("<th>Request</th>");
        b.Append("<th>Reason</th></tr></thead><tbody>");
        foreach (var e in entries)
        {
            b.Append("<tr><td>").AppendText(Time(e.At)).Append("</td><td>").AppendText(e.Operator).Append("</td><td>")
                .AppendText(e.Decision.ToText()).Append("</td>");
            // Only the visible text is shortened; the link carries the whole id.
            if (withRequest)
                b.Append("<td><a href=\"/request?id=").Append(Html.Query(e.ReviewId)).Append("\">").AppendText(Short(e.ReviewId)).Append("</a></td>");
            b.Append("<td>").AppendText(e.Reason).Append("</td></tr>");
        }
        // The column counts must match the header above: four columns, or five with the request.
        if (entries.Count == 0)
            b.Append("<tr><td colspan=\"").Append(withRequest ? 5 : 4).Append("\">No decisions yet.</td></tr>");
        return b.Append("</tbody></table>").ToString();
    }

    /// <summary>The achievement map as a table when it is a JSON object, else as its text.</summary>
    private static string Achievements(ReviewRecord r)
    {
        // Tested before parsing, so that the content of an unreadable member is neither parsed nor
        // shown.
        if (r.Unreadable.Contains(nameof(r.Achievements)))
            return $"<p>{Unreadable}</p>";
        try
        {
            // The document's memory is given back at the end of the block, so values must be
            // turned into strings before then, as the loop does.
            using var document = JsonDocument.Parse(r.Achievements);
            // An array, number or plain string is valid JSON but no map, so it drops through to
            // the text form below.
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                // The table grows in a builder of its own: if a property fails half-way, the
                // partial table is discarded and the full text is shown instead.
                var b = new StringBuilder("<table class=\"fields\" id=\"achievements\"><tbody>");
                foreach (var p in document.RootElement.EnumerateObject())
                {
                    // GetString removes the quotes and resolves escapes, so "abc" appears as abc.
                    // Numbers, true, null and nested objects appear as they were written.
                    var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
                    b.Append("<tr><th>").AppendText(p.Name).Append("</th><td>").AppendText(value).Append("</td></tr>");
                }
                return b.Append("</tbody></table>").ToString();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not a map: shown as the text it is.
        }
        return $"<pre id=\"achievements\">{Html.Text(r.Achievements)}</pre>";
    }

    /// <summary>
    /// The body must be finished markup with its values escaped already, since it is inserted
    /// unchanged; title and operator name are escaped here.
    /// </summary>
    private static string Layout(string title, string? operatorName, AntiforgeryTokenSet? form, string body)
    {
        // The extra 1024 characters make room for the frame around the body and spare the builder
        // some growing; they are no limit.
        var b = new StringBuilder(body.Length + 1024);
        b.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").AppendText(title).Append(" · Cash-out review</title><link rel=\"stylesheet\" href=\"/console.css\"></head><body><header><span class=\"brand\">Cash-out review</span>");
        // Both are needed: logging out is a posted form and must carry a token. Pages without an
        // operator, such as the log-in page, get only the brand in the header.
        if (operatorName is not null && form is not null)
        {
            b.Append("<nav><a href=\"/\" id=\"nav-queue\">Queue</a> <a href=\"/audit\" id=\"nav-audit\">Audit log</a></nav>")
                .Append("<form method=\"post\" action=\"/logout\" class=\"logout\">").Append(Token(form))
                .Append("<span id=\"operator\">").AppendText(operatorName).Append("</span> <button type=\"submit\" id=\"logout\">Log out</button></form>");
        }
        return b.Append("</header><main>").Append(body).Append("</main></body></html>").ToString();
    }

    /// <summary>
    /// The field name comes from the token set and so follows the FormFieldName configured in
    /// ConsoleHost. A posted form without this field is turned away by RefusedFormAsync.
    /// </summary>
    private static string Token(AntiforgeryTokenSet form) =>
        $"<input type=\"hidden\" name=\"{Html.Text(form.FormFieldName)}\" value=\"{Html.Text(form.RequestToken)}\">";

    private static string Option(string value, string label, bool selected) =>
        $"<option value=\"{Html.Text(value)}\"{(selected ? " selected" : "")}>{Html.Text(label)}</option>";

    /// <summary>
    /// Builds the query for count and page links. The ampersands are already escaped, because the
    /// result goes straight into an href. The dates come from the texts and not from the filter,
    /// whose Before lies a day after the date typed. Page 1 is left out as the default: no filter
    /// and page 2 give "page=2", and page 1 gives an empty text.
    /// </summary>
    private static string FilterQuery(QueueFilter filter, string fromText, string toText, int page = 1)
    {
        var parts = new List<string>(5);
        if (filter.Status is { } status)
            parts.Add("status=" + status.ToText());
        if (filter.Item is { } item)
            parts.Add("item=" + Html.Query(item));
        if (fromText.Length > 0)
            parts.Add("from=" + Html.Query(fromText));
        if (toText.Length > 0)
            parts.Add("to=" + Html.Query(toText));
        if (page > 1)
            parts.Add("page=" + page.ToString(CultureInfo.InvariantCulture));
        return string.Join("&amp;", parts);
    }

    /// <summary>
    /// Used as a CSS class on the row, hence a bare word and not the bracketed text that Field
    /// shows.
    /// </summary>
    private static string Status(ReviewRecord r) => r.Unreadable.Contains(nameof(r.Status)) ? "unreadable" : r.Status.ToText();

    /// <summary>
    /// The function runs only for a readable member, so Money or EmailAddress.Mask is not given the
    /// value of an unreadable one. The member name must be that of the property the function reads;
    /// nothing checks that they agree.
    /// </summary>
    private static string Field(ReviewRecord r, string member, Func<string> shown) => r.Unreadable.Contains(member) ? Unreadable : shown();

    /// <summary>
    /// Converts to UTC first, as the column headings promise: 14:30 at +02:00 is shown as 12:30:00.
    /// The text itself names no zone.
    /// </summary>
    private static string Time(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Up to 14 characters stay whole; longer text keeps its first 12 and an ellipsis, so 15
    /// characters become 13.
    /// </summary>
    private static string Short(string text) => text.Length <= 14 ? text : string.Concat(text.AsSpan(0, 12), "…");

    /// <summary>
    /// The sign is taken from the whole amount, since -5 / 100 is 0 and would lose it: -5 gives
    /// "-$0.05" and -1234 gives "-$12.34". Abs is applied after the division, so even the smallest
    /// long does not overflow. Thousands are not separated: 123456 gives "$1234.56".
    /// </summary>
    private static string Money(long cents) =>
        string.Create(CultureInfo.InvariantCulture, $"{(cents < 0 ? "-" : "")}${Math.Abs(cents / 100)}.{Math.Abs(cents % 100):00}");
}
