/*
 * Works out afresh on each call whether something covers the board, and keeps no state of its own.
 * Any asks the controllers held by the core first, then looks at the SDK's two panels, and last
 * walks the active and persistent scenes by object name, stopping at the first hit. A service that
 * is absent or of another controller type counts as closed.
 */
using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Game.App;
using Game.Rewards;

namespace Game.Screens;

/// <summary>Whether any dialog lies over the board: a reward screen, tip, reset, info, settings, the tutorial, an ad, the SDK's own screens.</summary>
public static class OpenDialogs
{
    private static readonly string[] ByName = [DialogKeys.TutorialRoot, .. DialogKeys.AdOverlays];

    /// <summary>
    /// Keys for PPUIController.IsOpen, tied to the class names by nameof; a reward screen missing
    /// from this list is not asked about.
    /// </summary>
    private static readonly string[] RewardScreens =
        [nameof(PPRuleUI), nameof(PPLoginUI), nameof(PPCashOutUI), nameof(PPCollectUI), nameof(PPSignInUI)];

    /// <summary>True while at least one dialog is shown.</summary>
    public static bool Any(EngineHost host, FrameworkCore core)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(core);
        if (core.TryGet<ISettingUI>() is SettingUIController { IsShown: true }) return true;
        if (core.TryGet<IResetUI>() is ResetUIController { IsShown: true }) return true;
        if (core.TryGet<IInfoUI>() is InfoUIController { IsShown: true }) return true;
        if (core.TryGet<ITipUI>() is TipUIController { IsShown: true }) return true;
        if (core.TryGet<IPPUI>() is PPUIController pp)
        {
            foreach (var screen in RewardScreens)
                if (pp.IsOpen(screen)) return true;
        }
        // ActiveInHierarchy rules out a panel that is itself on but sits under a switched-off
        // parent.
        if (GameRunner.FindSdkUI(host) is { } sdk
            && (sdk.kiboCenterCanvas is { IsDestroyed: false, GameObject.ActiveInHierarchy: true }
                || sdk.kiboCollectPanel is { IsDestroyed: false, GameObject.ActiveInHierarchy: true }))
        {
            return true;
        }
        foreach (var name in ByName)
            if (FindActive(host, name)) return true;
        return false;
    }

    private static bool FindActive(EngineHost host, string name) =>
        FindIn(host.Scenes.ActiveScene.Roots, name) || FindIn(host.Scenes.PersistentScene.Roots, name);

    private static bool FindIn(IReadOnlyList<GameObject> roots, string name)
    {
        for (var i = 0; i < roots.Count; i++)
            if (FindActive(roots[i].Transform, name)) return true;
        return false;
    }

    private static bool FindActive(Transform t, string name)
    {
        var go = t.GameObject;
        // An inactive object ends its whole branch, so ActiveSelf is enough here: a match is
        // reached only through active ancestors.
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        if (go.Name == name) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindActive(t.GetChild(i), name)) return true;
        return false;
    }
}
