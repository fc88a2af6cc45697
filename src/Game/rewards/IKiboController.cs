using Game.App;
using KiboNS;

namespace Game.Rewards;

/// <summary>
/// The game's one door to the cash-out SDK: turns game moments into reward requests, opens the collect
/// screen with the SDK's verdict and keeps what the SDK hands over when it opens.
/// </summary>
public interface IKiboController
{
    /// <summary>Name of the SDK event the collect screen was last opened for; empty until then.</summary>
    string EventName { get; }

    /// <summary>Handed over when the SDK opens; credits cash, plays the SDK's ad and sends cash-out requests.</summary>
    KiboCallbackManager? KiboCallbackManager { get; }

    /// <summary>The SDK's verdict that came with <see cref="EventName"/>.</summary>
    CanShowResult? Result { get; }

    /// <summary>The SDK configuration, handed over when the SDK opens; null before.</summary>
    KiboConfig? Config { get; }

    /// <summary>Wires the SDK's delegates; runs once, from construction.</summary>
    void Init();

    /// <summary>True exactly when the SDK is open.</summary>
    bool HasKibo { get; }

    /// <summary>The SDK's own screens present its offers and its centre, in place of the game's reward screens.</summary>
    bool UsesSdkScreens => false;

    /// <summary>Asks the SDK to show the collect panel for eventName; isNullU2g drops a pending corner mark.</summary>
    void ShowKiboEvent(string eventName, bool isNullU2g);

    /// <summary>Opens the rules screen.</summary>
    void OpenRule(string preUI);

    /// <summary>Opens the cash-out screen.</summary>
    void ShowTixian();

    void ShowFreePP();

    void ShowMerage5();

    /// <summary>Marks lastNodeCoord for a reward corner, then asks for the big-number reward.</summary>
    void ShowBigNumber(CellCoord lastNodeCoord);

    void ShowLevelPP();

    void ShowPassLevel();

    void ShowSign();
}
