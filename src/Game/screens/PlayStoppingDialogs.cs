using Engine.Services;

namespace Game.Screens;

/// <summary>
/// The dialogs that stop play while they show and start it again when they close: settings, reset and info.
/// The others (the tip, the reward screens, the tutorial, an ad) lie over a game that goes on under them.
/// </summary>
public static class PlayStoppingDialogs
{
    /// <summary>True while one of them is shown.</summary>
    public static bool AnyOpen(FrameworkCore core)
    {
        ArgumentNullException.ThrowIfNull(core);
        return core.TryGet<ISettingUI>() is SettingUIController { IsShown: true }
            || core.TryGet<IResetUI>() is ResetUIController { IsShown: true }
            || core.TryGet<IInfoUI>() is InfoUIController { IsShown: true };
    }
}
