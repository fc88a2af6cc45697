using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.UI;
using Engine.Web;
using EngineLog = Engine.Core.Log;

namespace KiboNS;

/// <summary>
/// The SDK's shared services: the signed JSON POST and the plain GET (run as frame routines of a
/// component), the cache files, MD5, money and time texts, the e-mail check, condition comparison and the SDK log.
/// </summary>
public static class KiboBase
{
    /// <summary>The SDK log switch of the host running on this thread.</summary>
    public static bool debug { get => KiboState.Current.Debug; set => KiboState.Current.Debug = value; }

    public const int PostTimeoutMs = 15_000;
    public const int GetTimeoutMs = 5_000;

    private const string ContentType = "application/json;charset=utf-8";

    private static readonly Regex EmailPattern = new(
        @"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A GET without extra headers, 5-second time-out; failures also reach the engine log.</summary>
    public static Routine HttpGET(Component mono, string url, SuccessDelegate success, FailDelegate fail) =>
        mono.StartRoutine(GetRoutine(url, success, fail));

    /// <summary>
    /// POSTs jsonBody as UTF-8 with a 15-second time-out. With a secret, the "sign" header is the MD5 of
    /// exactly the bytes sent followed by the secret; the secret itself never leaves the device.
    /// </summary>
    public static Routine HttpPostJson(Component mono, string url, string jsonBody, string? secret, SuccessDelegate success, FailDelegate fail)
    {
        var body = Encoding.UTF8.GetBytes(jsonBody);
        var headers = new List<KeyValuePair<string, string>>(2);
        if (secret is not null)
        {
            var sign = Sign(body, secret);
            EngineLog.Info("sign is " + sign);
            headers.Add(new("sign", sign));
        }
        headers.Add(new("Content-Type", ContentType));
        return mono.StartRoutine(PostRoutine(url, body, headers, success, fail));
    }

    private static IEnumerator GetRoutine(string url, SuccessDelegate success, FailDelegate fail)
    {
        var task = Web().Get(url, null, GetTimeoutMs);
        yield return task;
        var r = task.Result;
        if (r.IsError)
        {
            EngineLog.Info("kibo: http request failed");
            EngineLog.Info("kibo:" + r.Error);
            fail?.Invoke(r.StatusCode, r.Error);
        }
        else
        {
            success?.Invoke(r.Text ?? "");
        }
    }

    private static IEnumerator PostRoutine(string url, byte[] body, List<KeyValuePair<string, string>> headers, SuccessDelegate success, FailDelegate fail)
    {
        var task = Web().Post(url, body, headers, PostTimeoutMs);
        yield return task;
        var r = task.Result;
        if (r.IsError)
        {
            Log("kibo: http request failed");
            Log("kibo:" + r.Error);
            fail?.Invoke(r.StatusCode, r.Error);
        }
        else
        {
            success?.Invoke(r.Text ?? "");
        }
    }

    private static WebClient Web() =>
        (EngineHost.Current ?? throw new InvalidOperationException("the SDK's requests need a running engine host")).Web;

    internal static string Sign(byte[] body, string secret)
    {
        var secretBytes = Encoding.UTF8.GetBytes(secret);
        var all = new byte[body.Length + secretBytes.Length];
        body.CopyTo(all, 0);
        secretBytes.CopyTo(all, body.Length);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(all));
    }

    /// <summary>Writes data as UTF-8 to the persistent-data folder, replacing the file whole (temporary file, then rename).</summary>
    public static void SaveFile(string filename, string data)
    {
        try
        {
            var path = DataFile(filename);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, data, new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            LogException("save file to " + filename + "catch exception", e);
        }
    }

    /// <summary>The file's whole text; null when it does not exist (silently) or cannot be read (logged).</summary>
    public static string? LoadFile(string filename)
    {
        try
        {
            var path = DataFile(filename);
            if (!File.Exists(path)) return null;
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            LogException("read file with " + filename + "catch exception", e);
            return null;
        }
    }

    // Only plain file names: the cache lives directly in the data folder.
    private static string DataFile(string filename)
    {
        if (string.IsNullOrEmpty(filename) || Path.GetFileName(filename) != filename || filename is "." or "..")
            throw new ArgumentException($"not a plain file name: {filename}", nameof(filename));
        var host = EngineHost.Current ?? throw new InvalidOperationException("the SDK's files need a running engine host");
        return Path.Combine(host.App.PersistentDataPath, filename);
    }

    /// <summary>Lowercase hex MD5 of the UTF-8 bytes of ori.</summary>
    public static string MD5(string ori) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(ori)));

    /// <summary>Money text of cents: whole part, a dot, two digits ("12.34"); the caller adds any "$".</summary>
    public static string CentToString(int cent)
    {
        // A whole part of 0 carries no sign, so a small negative balance needs it added ("-0.05").
        var sign = cent < 0 && cent > -100 ? "-" : "";
        return sign + (cent / 100).ToString(CultureInfo.InvariantCulture) + "." + Math.Abs(cent % 100).ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Places a UI element: pos is its local position (the anchored offset, and z), widthHeight its laid-out
    /// size whatever its anchors span. An object without a rect transform gets one.
    /// </summary>
    public static void SetRect(GameObject obj, Vec3 pos, Vec2 widthHeight)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var rect = RectTransform.Of(obj);
        rect.Transform.LocalPosition = pos;
        rect.SetSize(widthHeight);
    }

    /// <summary>The local UTC offset in whole hours with its sign ("+8", "-5").</summary>
    public static string GetTimeZone() => GetTimeZone(TimeZoneInfo.Local, DateTime.UtcNow);

    internal static string GetTimeZone(TimeZoneInfo zone, DateTime utcNow)
    {
        var hours = (int)zone.GetUtcOffset(utcNow).TotalHours;
        return (hours < 0 ? "-" : "+") + Math.Abs(hours).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Compares an achievement's value with a condition's target: word forms inclusive, short forms strict.</summary>
    public static bool JudgeOp(int ori, string? op, int value) => op switch
    {
        "lessThan" => ori <= value,
        "moreThan" => ori >= value,
        "less" => ori < value,
        "more" => ori > value,
        "equal" => ori == value,
        _ => false,
    };

    public static void SetDebug(bool d) => debug = d;

    /// <summary>Writes "kibo:" + s to the engine log while the switch is on.</summary>
    public static void Log(string s)
    {
        if (debug) EngineLog.Info("kibo:" + s);
    }

    public static void LogException(string s, Exception e)
    {
        if (!debug) return;
        EngineLog.Error("kibo:" + s);
        EngineLog.Exception(e);
    }

    /// <summary>True when the whole of email matches the SDK's address pattern (also used for PayPal accounts).</summary>
    public static bool CheckEmail(string? email)
    {
        if (email is null) return false;
        try
        {
            // "$" also matches before a final line break; the whole text must match.
            var m = EmailPattern.Match(email);
            return m.Success && m.Length == email.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whole seconds from the local clock reading of the epoch to value's reading, kinds ignored: for the
    /// current UTC time this is the Unix time minus the local UTC offset, which the server expects.
    /// </summary>
    public static int ToTimestamp(DateTime value) => ToTimestamp(value, TimeZoneInfo.Local);

    internal static int ToTimestamp(DateTime value, TimeZoneInfo zone)
    {
        var epochReading = TimeZoneInfo.ConvertTimeFromUtc(Epoch, zone);
        return (int)((value.Ticks - epochReading.Ticks) / TimeSpan.TicksPerSecond);
    }

    /// <summary>1970-01-01 00:00 plus timestamp seconds, as a date-time without zone.</summary>
    public static DateTime FromTimestamp(long timestamp) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(timestamp);
}
