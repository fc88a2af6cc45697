using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Services;
using Game.App.Events;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Rewards;
using Hoplon;
using KiboNS;
using TestSupport;

namespace Game.Tests.Rewards;

/// <summary>
/// The cash reward controller on a headless host: the real SDK object against an in-memory cash-out server,
/// the real profile and ads controller, and the ads SDK's attribution, device information and analytics log
/// stood in by the test. Every reward event the controller raises is recorded.
/// </summary>
internal sealed class KiboRig : IDisposable
{
    public const string Secret = "kibolocaldevsecret";
    public const string AppVersion = "3.1.4";

    /// <summary>Every reward moment's event, shown each time it is asked for, paid by watching a video.</summary>
    public static readonly string[] AllEvents =
        [GameKiboController.PassLevel, GameKiboController.Merge5, GameKiboController.BigNumber, GameKiboController.LevelPP, GameKiboController.Sign];

    private static readonly string[] Recorded =
        [GameEvents.EKIBOOpen, GameEvents.EKiboAdCollect, GameEvents.U2GPPCollect, GameEvents.U2GNodePPCorner, GameEvents.U2GPPRule, GameEvents.U2GPPCashOut];

    private readonly TestHost _fixture;
    private readonly WriteableManager _store;

    public KiboRig(IEnumerable<string>? shownEvents = null, HoplonConfig? ads = null)
    {
        _fixture = new TestHost(folder: "kibo-game-tests-", app: dir => new AppInfo { PersistentDataPath = dir, Version = AppVersion });
        Core = new FrameworkCore();
        Host.Framework = Core;
        var rules = string.Join(",", (shownEvents ?? AllEvents).Select(e =>
            $"{{\"name\":\"event_with_interval\",\"style\":\"flying\",\"pick_condition\":\"ad\",\"param\":\"0\",\"event\":\"{e}\"}}"));
        var config = "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"items\":[{\"name\":\"g0\",\"value\":\"1000\",\"item_conditions\":[]}]," +
                     $"\"pop_rules\":[{rules}],\"cash_rule\":{{\"name\":\"cost_total\",\"params\":[\"0,0.1,0.2\"]}}," +
                     "\"global_config\":{\"config_version\":\"1.0.7\"}}}";
        Server = new InMemoryHttpHandler(r => r.Path switch
        {
            "/v1/rule/get" => InMemoryHttpHandler.Answer.Ok(config),
            "/timestamp" => InMemoryHttpHandler.Answer.Ok("{\"timestamp\":1714608000000}"),
            _ => new InMemoryHttpHandler.Answer(404, "{}"),
        });
        Host.UseWeb(Server);
        new GameObject("KiboSdk").AddComponent(new KiboSdk { settings = new KiboSettings { BaseAddress = Server.BaseAddress, Secret = Secret } });

        _store = new WriteableManager(_fixture.DataDir);
        Assert.Null(_store.Start().GetAwaiter().GetResult());
        Global = new GlobalController(_store, () => DateTime.Now);
        HoplonAd.For(Host).UseConfig(ads ?? new HoplonConfig { RewardedCountdown = 0, Banner = false });
        Ads = new GameADController();
        foreach (var name in Recorded) Core.Events.AddListener(name, p => Raised.Add((name, p)), this, GameEvents.Group);

        var port = new GameKiboController.HoplonPort(l => Listener = l, () => Device, (n, p) => Analytics.Add((n, p)));
        Kibo = new GameKiboController(Ads, Global, port);
    }

    public EngineHost Host => _fixture.Host;
    public MemoryLogSink Log => _fixture.Log;
    public FrameworkCore Core { get; }
    public InMemoryHttpHandler Server { get; }
    public GlobalController Global { get; }
    public GameADController Ads { get; }
    public GameKiboController Kibo { get; }

    public StaticInfo Device { get; } = new() { gameName = "merge2048", idfa = "00000000-0000-0000-0000-000000000000", deviceid = "5f0c2a9e-device" };

    /// <summary>The attribution listener the controller handed to the ads SDK.</summary>
    public HoplonAttributionListener? Listener { get; private set; }

    public List<(string Name, IReadOnlyDictionary<string, string>? Param)> Analytics { get; } = [];
    public List<(string Name, object? Payload)> Raised { get; } = [];

    public int RuleRequests => Server.Requests.Count(r => r.Path == "/v1/rule/get");

    /// <summary>Reports the install attribution as the ads SDK does.</summary>
    public void Attribute(string network = "organic")
    {
        Assert.NotNull(Listener);
        Listener(new AttributionInfo { network = network });
    }

    /// <summary>Attributes, steps until the SDK has opened, and forgets what was raised on the way.</summary>
    public void Open()
    {
        Attribute();
        Assert.True(StepUntil(() => Kibo.HasKibo), "the SDK did not open");
        Raised.Clear();
    }

    /// <summary>Steps frames until condition holds, giving a request in flight the time to answer first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) =>
        Host.StepUntil(() =>
        {
            if (condition()) return true;
            if (Host.Web.InFlight > 0) Assert.True(Host.Web.WaitForAnswers(TimeSpan.FromSeconds(30)), "a request got no answer");
            return false;
        }, maxFrames);

    public void Dispose()
    {
        Core.Events.RemoveAll(this);
        _store.Quit();
        _fixture.Dispose();
    }
}
