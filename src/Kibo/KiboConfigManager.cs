/*
 * Fetches the configuration over HTTP with a cache file behind it, and hands one result to the
 * callback. LoadConfig sends the request; a usable answer is saved and reported, and any failure
 * goes to LoadFromFile. A usable cache file ends the run there, so the wait and the next request
 * happen only when the cache fails too. The attempt counter and the reported flag are shared by
 * all these steps.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Threading;

namespace KiboNS;

/// <summary>
/// Asks the cash-out server for the configuration once per run, keeps the last good answer in a cache
/// file, falls back to it after every failed request, and tries three times, 10 seconds apart, before
/// reporting null. Reports exactly once.
/// </summary>
public sealed class KiboConfigManager
{
    public readonly string fileName = "kibo_config.dat";

    private readonly Component mono;
    private readonly InitInfo initInfo;
    private readonly LoadConfigFinish loadConfigFinish;
    /// <summary>
    /// Counts requests, not retries: three failures take it to 2, 1 and 0, with a wait after the
    /// first two.
    /// </summary>
    private int tryTimes = 3;
    private readonly int waitSeconds = 10;
    private bool reported;

    /// <summary>
    /// Only stores its arguments; nothing is sent until Init or LoadConfig is called.
    /// </summary>
    public KiboConfigManager(Component mono, LoadConfigFinish loadConfigFinish, InitInfo initInfo)
    {
        this.mono = mono;
        this.loadConfigFinish = loadConfigFinish;
        this.initInfo = initInfo;
    }

    /// <summary>Attempts left.</summary>
    internal int TryTimes => tryTimes;

    public void Init() => LoadConfig();

    public void LoadConfig()
    {
        // Read again on each attempt, because the address is static state that is cleared when the
        // SDK object is destroyed.
        var url = KiboSdk.RUlE_URL;
        // Rebuilt for each attempt so that a retry carries a current timestamp.
        var body = BuildBody();
        if (url is null)
        {
            // Treated like a failed request, so the cache is still tried. With a usable cache file
            // the callback runs before LoadConfig returns.
            LoadHttpFail(0, "no cash-out server address");
            return;
        }
        KiboBase.Log("read to send " + url + " " + body);
        KiboBase.HttpPostJson(mono, url, body, KiboSdk.SECRET, LoadHttpSuccess, LoadHttpFail);
    }

    /// <summary>The request body, its members in the order the server reads them.</summary>
    internal string BuildBody()
    {
        var app = EngineHost.Current?.App ?? throw new InvalidOperationException("the SDK needs a running engine host");
        // Insertion order is what fixes the member order in the text, so add or move entries with
        // care. The timestamp is cut to whole seconds before the multiplication and sent as a
        // string: 1700000000 becomes "1700000000000".
        var body = new OrderedDictionary<string, object?>
        {
            ["device_id"] = initInfo.deviceId,
            ["idfa"] = initInfo.idfa,
            ["isVPN"] = "false",
            ["timezone"] = KiboBase.GetTimeZone(),
            ["channel"] = initInfo.channel,
            ["device_info"] = new OrderedDictionary<string, object?>
            {
                ["country"] = app.Region,
                ["language"] = app.SystemLanguage,
                ["brand"] = "",
                ["model"] = app.DeviceModel,
                ["system"] = "android",
                ["system_ver"] = app.OperatingSystem,
            },
            ["package_info"] = new OrderedDictionary<string, object?>
            {
                ["pn"] = app.PackageId,
                ["game_version"] = initInfo.gameVersion,
                ["game_id"] = initInfo.gameId,
            },
            ["sdk_version"] = KiboSdk.KIBO_SDK_VERSION,
            // The server expects the SDK's seconds count (Unix time less the local offset) in milliseconds.
            ["timestamp"] = ((long)KiboBase.ToTimestamp(DateTime.UtcNow) * 1000).ToString(CultureInfo.InvariantCulture),
        };
        return Json.Serialize(body);
    }

    private void LoadHttpSuccess(string? text)
    {
        var config = KiboConfig.Parse(text);
        if (config is null)
        {
            // An answer that arrived but does not parse leaves the existing cache file untouched
            // and falls back to it.
            LoadFromFile();
            return;
        }
        KiboBase.Log("save config to file " + fileName);
        // The raw text is stored, so LoadFromFile can run it through the same Parse. A closed
        // answer parses too and replaces the cache, so a later failed request reports closed
        // again.
        KiboBase.SaveFile(fileName, text!);
        Report(config);
    }

    private void LoadHttpFail(long code, string? error)
    {
        KiboBase.Log("load http config error" + code + " " + error);
        LoadFromFile();
    }

    private void LoadFromFile()
    {
        KiboBase.Log("load config from file " + fileName);
        var text = KiboBase.LoadFile(fileName);
        if (text is null)
        {
            KiboBase.Log("load from file error");
            LoadFailAndTryAgain();
            return;
        }
        var config = KiboConfig.Parse(text);
        if (config is null)
        {
            KiboBase.Log("parse file error");
            LoadFailAndTryAgain();
            return;
        }
        KiboBase.Log("load from file success");
        // Cached data counts as success: no further attempt follows, even if the server recovers.
        Report(config);
    }

    private void LoadFailAndTryAgain()
    {
        tryTimes--;
        KiboBase.Log("wait " + waitSeconds + " seconds and try again. try times " + tryTimes);
        // The counter is already lowered here, so 2 and 1 lead to another request and 0 gives up.
        if (tryTimes >= 1)
        {
            mono.StartRoutine(WaitAndLoad());
            return;
        }
        KiboBase.Log("load config fail with try all times");
        Report(null);
    }

    private IEnumerator WaitAndLoad()
    {
        // The wait is in milliseconds, hence 10 * 1000 for ten seconds.
        yield return new WaitForMs(waitSeconds * 1000);
        LoadConfig();
    }

    private void Report(KiboConfig? config)
    {
        if (reported) return;
        // Set before the callback runs, so a load started from inside it cannot report a second
        // time.
        reported = true;
        loadConfigFinish(config);
    }
}
