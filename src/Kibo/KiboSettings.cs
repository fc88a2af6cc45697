using System.Net;

namespace KiboNS;

/// <summary>
/// What the app hands the SDK about its server: the base address and the signing key shared with it.
/// The key is never logged, shown or sent; <see cref="ToString"/> hides it.
/// </summary>
public sealed class KiboSettings
{
    public required string BaseAddress { get; init; }
    public required string Secret { get; init; }

    /// <summary>
    /// Null when usable; otherwise why not. Plain HTTP is accepted only to a loopback address (local play
    /// and tests), because the body and its signature would otherwise cross the network readable.
    /// </summary>
    public string? Problem()
    {
        if (!Uri.TryCreate(BaseAddress, UriKind.Absolute, out var uri))
            return $"the cash-out server address \"{BaseAddress}\" is not an absolute address";
        if (!string.IsNullOrEmpty(uri.UserInfo))
            return "the cash-out server address must not carry a user name or password";
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            return $"the cash-out server address \"{BaseAddress}\" is plain HTTP and not a loopback address; HTTPS is required";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"the cash-out server address \"{BaseAddress}\" is not HTTP(S)";
        if (Secret is null || Secret.Length != 18 || !Secret.All(c => c is >= 'a' and <= 'z'))
            return "the signing key must be 18 lowercase ASCII letters";
        return null;
    }

    /// <summary>The base address without a trailing slash, ready for the fixed paths.</summary>
    public string Root => BaseAddress.TrimEnd('/');

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    public override string ToString() => $"KiboSettings {{ BaseAddress = {BaseAddress}, Secret = *** }}";
}
