using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Web;
using KiboNS;
using TestSupport;

namespace Kibo.Tests.Support;

/// <summary>
/// A headless host on a temporary data folder with its log in memory, and the SDK's statics reset, so
/// that no test sees another's state.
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
        KiboLanguage.lang = KIBO_LANGUAGE.en;
        KiboLanguage.languageText.Clear();
        KiboSdk.ApplySettings(null, quiet: true);
    }

    /// <summary>Points the SDK's endpoints at baseAddress without an SDK object (loader and submission tests).</summary>
    public static void UseServer(string baseAddress) =>
        Assert.True(KiboSdk.ApplySettings(new KiboSettings { BaseAddress = baseAddress, Secret = Secret }));

    /// <summary>A component to run routines on, like the SDK object or a screen.</summary>
    public Component Mono() => new GameObject("mono").AddComponent<Probe>();

    public sealed class Probe : Component;

    /// <summary>Creates the SDK object as the app's first scene does.</summary>
    public KiboSdk CreateSdk(string baseAddress, string secret = Secret, bool debug = true) =>
        new GameObject("KiboSdk").AddComponent(new KiboSdk
        {
            debug = debug,
            settings = new KiboSettings { BaseAddress = baseAddress, Secret = secret },
        });

    /// <summary>
    /// Steps frames until condition holds. While a request is in flight each frame also lets a
    /// millisecond of real time pass, so the socket can work; nothing here measures real time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 5000) =>
        Host.StepUntil(() =>
        {
            if (condition()) return true;
            if (WebClient.InFlight > 0) Thread.Sleep(1);
            return false;
        }, maxFrames);

    /// <summary>Steps until no request is in flight and the completions have run.</summary>
    public bool Settle(int maxFrames = 5000)
    {
        var ok = StepUntil(() => WebClient.InFlight == 0, maxFrames);
        Host.Step(2);
        return ok;
    }

    public int CountLines(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        _fixture.Dispose();
        KiboBase.SetDebug(false);
        KiboSdk.ApplySettings(null, quiet: true);
    }
}
