using Engine.Core;
using Engine.Device;
using TestSupport;

namespace Hoplon.Tests;

/// <summary>A headless host with the stand-in's main singleton on settings given in code.</summary>
internal sealed class SdkRig : IDisposable
{
    public TestHost Test { get; }
    public HoplonSdk Sdk { get; }
    public List<string> Heard { get; } = [];

    /// <param name="dataDir">A data folder of the test's own instead of the host's fresh one.</param>
    public SdkRig(HoplonConfig? config = null, string? dataDir = null, string packageId = "com.studio.test")
    {
        Test = new TestHost(folder: "hoplon-tests-", app: own => new AppInfo { PersistentDataPath = dataDir ?? own, PackageId = packageId });
        HoplonAd.For(Host).UseConfig(config ?? new HoplonConfig());
        Sdk = HoplonSdk.For(Host);
    }

    public EngineHost Host => Test.Host;
    public string DataDir => Host.App.PersistentDataPath;

    public void Listen() => Sdk.SetAttributionInfoListener(info => Heard.Add(info.network));

    public IEnumerable<(LogLevel Level, string Message)> Warnings => Test.Log.Lines.Where(l => l.Level >= LogLevel.Warning);

    public void Dispose()
    {
        Sdk.Dispose();
        Test.Dispose();
    }
}
