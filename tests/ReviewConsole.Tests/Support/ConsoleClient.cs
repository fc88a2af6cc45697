using System.Net;
using System.Text.RegularExpressions;

namespace ReviewConsole.Tests.Support;

/// <summary>One operator's browser without a browser: cookies kept, redirects not followed, forms filled from the page.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient _http;

    /// <param name="forwardedFor">Sent as X-Forwarded-For, as a proxy in front of the console would.</param>
    public ConsoleClient(string baseAddress, string? forwardedFor = null)
    {
        Cookies = new CookieContainer();
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(baseAddress),
        };
        if (forwardedFor is not null) _http.DefaultRequestHeaders.Add("X-Forwarded-For", forwardedFor);
    }

    public CookieContainer Cookies { get; }

    public Task<HttpResponseMessage> GetAsync(string path) => _http.GetAsync(path);

    public async Task<(HttpResponseMessage Response, string Html)> PageAsync(string path)
    {
        var response = await _http.GetAsync(path);
        return (response, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Posts a form with the anti-forgery token of the page it came from (none when <paramref name="page"/> is null).</summary>
    public Task<HttpResponseMessage> PostAsync(string path, string? page, params (string Name, string Value)[] fields)
    {
        var values = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        if (page is not null)
            values.Add(new("__form", Token(page)));
        return _http.PostAsync(path, new FormUrlEncodedContent(values));
    }

    public async Task<HttpResponseMessage> LogInAsync(string name, string password)
    {
        var (_, login) = await PageAsync("/login");
        return await PostAsync("/login", login, ("name", name), ("password", password));
    }

    public static string Token(string page) =>
        WebUtility.HtmlDecode(TokenPattern().Match(page) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("no form token on the page"));

    [GeneratedRegex("name=\"__form\" value=\"([^\"]+)\"")]
    private static partial Regex TokenPattern();

    public void Dispose() => _http.Dispose();
}
