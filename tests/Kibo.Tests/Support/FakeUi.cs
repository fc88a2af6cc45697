/*
 * Keeps the arguments of calls made through KiboUIInterface so that tests can read them. Config
 * and Manager stay null until OpenKibo runs and a later call replaces both, while Offers and
 * AdFinishes grow by one entry per call.
 */
using KiboNS;

namespace Kibo.Tests.Support;

/// <summary>Records what the SDK asks of its UI.</summary>
public sealed class FakeUi : KiboUIInterface
{
    public KiboConfig? Config { get; private set; }
    public KiboCallbackManager? Manager { get; private set; }
    public List<(string Name, CanShowResult Result)> Offers { get; } = [];
    public List<bool> AdFinishes { get; } = [];

    public void OpenKibo(KiboConfig config, KiboCallbackManager kiboCallbackManager)
    {
        Config = config;
        Manager = kiboCallbackManager;
    }

    public void ShowCollectPanel(string name, CanShowResult result) => Offers.Add((name, result));

    public void CollectAdFinish(bool isSuccess) => AdFinishes.Add(isSuccess);
}
