using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using KiboNS;
using TestSupport;

namespace Kibo.Tests.Support;

/// <summary>
/// A headless host on a temporary data folder with its log in memory. The SDK's statics belong to the
/// host, so every test starts from a fresh SDK and none sees another's state.
/// </summary>
public sealed class KiboHost : IDisposable
{
    public const string Secret = "kibolocaldevsecret";

    private readonly TestHost _fixture;

    public EngineHost Host => _fixture.Host;
    public MemoryLogSink Log => _fixture.Log;
    public string DataDir => _fixture.DataDir;

    public KiboHost(int seed = 1)
    {
        _fixture = new TestHost(seed: seed, folder: "kibo-tests-", app: dir => new AppInfo
        {
            PersistentDataPath = dir,
            PackageId = "com.studio.numbers",
            DeviceModel = "TestModel",
            OperatingSystem = "TestOS 1",
            SystemLanguage = "English",
            Region = "US",
        });
        KiboBase.SetDebug(true);
    }

    /// <summary>Points the SDK's endpoints at baseAddress without an SDK object (loader and submission tests).</summary>
    public static void UseServer(string baseAddress) =>
        Assert.True(KiboSdk.ApplySettings(new KiboSettings { BaseAddress = baseAddress, Secret = Secret }));

    /// <summary>Answers the host's web requests in memory from now on (replacing any earlier stand-in).</summary>
    public InMemoryHttpHandler Serve(Func<InMemoryHttpHandler.Request, InMemoryHttpHandler.Answer> answer)
    {
        var handler = new InMemoryHttpHandler(answer);
        Host.UseWeb(handler);
        return handler;
    }

    /// <summary>An address where every connection is refused, as at a port where nothing listens.</summary>
    public string Unreachable() => Serve(_ => InMemoryHttpHandler.Answer.Refused).BaseAddress;

    /// <summary>A component to run routines on, like the SDK object or a screen.</summary>
    public Component Mono() => new GameObject("mono").AddComponent<Probe>();

    public sealed class Probe : Component;

    /// <summary>Creates the SDK object as the app's first scene does.</summary>
    /// <summary>
    /// Creates the SDK against <paramref name="baseAddress"/> with a fake UI, starts it for device "device-9" of
    /// game "game-7" and steps until it is open; <paramref name="beforeInit"/> runs just before the start.
    /// </summary>
    public FakeUi OpenSdk(string baseAddress, Action? beforeInit = null)
    {
        CreateSdk(baseAddress);
        var ui = new FakeUi();
        KiboSdk.SetKiboUIInterface(ui);
        beforeInit?.Invoke();
        KiboSdk.Init(new InitInfo("game-7", "idfa-1", "2.3.4", "device-9", "organic"), _ => { }, _ => { });
        Assert.True(StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        Settle();
        return ui;
    }

    public KiboSdk CreateSdk(string baseAddress, string secret = Secret, bool debug = true) =>
        new GameObject("KiboSdk").AddComponent(new KiboSdk
        {
            debug = debug,
            settings = new KiboSettings { BaseAddress = baseAddress, Secret = secret },
        });

    /// <summary>
    /// Steps frames until condition holds. Before a frame, any request in flight is given the time to
    /// hand its answer to the main thread, so that the frame completes it; nothing here measures time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 5000) =>
        Host.StepUntil(() =>
        {
            if (condition()) return true;
            if (Host.Web.InFlight > 0) Assert.True(Host.Web.WaitForAnswers(TimeSpan.FromSeconds(60)), "a request got no answer within 60 s");
            return false;
        }, maxFrames);

    /// <summary>Steps until no request is in flight and the completions have run.</summary>
    public bool Settle(int maxFrames = 5000)
    {
        var ok = StepUntil(() => Host.Web.InFlight == 0, maxFrames);
        Host.Step(2);
        return ok;
    }

    public int CountLines(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        _fixture.Dispose();
    }
}
