namespace KiboNS;

/// <summary>The UI that presents the SDK's offers: the SDK's own screens, or the app's.</summary>
public interface KiboUIInterface
{
    /// <summary>The SDK is open; keep both and show the entry to the cash-out screens.</summary>
    void OpenKibo(KiboConfig config, KiboCallbackManager kiboCallbackManager);

    /// <summary>Show a reward offer for the event.</summary>
    void ShowCollectPanel(string name, CanShowResult result);

    /// <summary>The rewarded video the offer asked for has ended.</summary>
    void CollectAdFinish(bool isSuccess);
}
