using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.Rewards;

namespace Game.Screens;

/// <summary>
/// The keys a desktop player expects over the dialogs. Escape closes the topmost open dialog (a reward
/// screen, tip, reset, statistics, info, settings) as its own close or return button would, and with none
/// open pauses into the settings as the pause button does. Enter or Space presses the topmost dialog's
/// default button: the account screen's message OK, the collect screen's collect button, the daily sign-in's
/// collect, the statistics and info screens' close buttons, and the tip's dismissal; settings and reset have
/// none. The reward screens lie over the tutorial and come first; the tutorial takes Escape and Enter as its
/// confirm button, and an open ad overlay takes no keys at all. A focused text field keeps Enter and Space for
/// itself.
/// A frame without a key press does nothing else and allocates nothing.
/// </summary>
public sealed class DialogKeys : Component
{
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Space = "Space";

    public const string TutorialRoot = "NoviceGuideUI";
    public const string TutorialButton = "BtnGot";
    public const string PauseButton = "PauseBtn";
    public const string MainScreenRoot = "GameUI";
    public static readonly IReadOnlyList<string> AdOverlays = ["HoplonRewarded", "HoplonInterstitial"];

    /// <summary>After the game's own per-frame work, before the screenshot key.</summary>
    public const int UpdateOrder = 1000;

    private EngineHost _host = null!;
    private FrameworkCore _core = null!;
    private Action? _poll;

    protected override void Awake()
    {
        _host = EngineHost.Current ?? throw new InvalidOperationException("The dialog keys need a running host.");
        _core = FrameworkCore.Current ?? throw new InvalidOperationException("The dialog keys need the framework core.");
        _poll = Poll;
        _host.Updates.Register(_poll, UpdateOrder);
    }

    protected override void OnDestroy()
    {
        if (_poll is not null) _host.Updates.Unregister(_poll);
        _poll = null;
    }

    private void Poll()
    {
        var backend = _host.Backend;
        // Every key is read each frame, so a press is never left over for a later frame.
        var escape = backend.WasKeyPressed(Escape);
        // Alt+Enter switches fullscreen; it presses no dialog's button.
        var enter = backend.WasKeyPressed(Enter) && !Game.App.DesktopWindow.IsAltEnter(_host.Keyboard);
        var space = backend.WasKeyPressed(Space);
        if (escape) Press(escape: true);
        else if (enter || space) Press(escape: false);
    }

    /// <summary>What Escape (escape true) or Enter/Space (false) does now.</summary>
    public void Press(bool escape)
    {
        if (AdOverlayOpen()) return;
        if (_core.TryGet<IPPUI>() is PPUIController pp && PressRewardScreen(pp, escape)) return;
        if (FindActive(TutorialRoot) is { } tutorial)
        {
            if (FindActive(tutorial.Transform, TutorialButton)?.GetComponent<Button>() is { } got) got.Click();
            return;
        }

        var tip = _core.TryGet<ITipUI>() as TipUIController;
        var reset = _core.TryGet<IResetUI>() as ResetUIController;
        var info = _core.TryGet<IInfoUI>() as InfoUIController;
        var stats = _core.TryGet<IStatsUI>() as StatsUIController;
        var setting = _core.TryGet<ISettingUI>() as SettingUIController;

        if (tip is { IsShown: true })
        {
            // A tip has no button: Escape and Enter both put it away early.
            Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.TipUI });
            return;
        }
        if (reset is { IsShown: true, UI: { } resetUI })
        {
            if (escape) resetUI.CloseBtn.M_Self?.Click();
            return;
        }
        if (stats is { IsShown: true, UI: { } statsUI })
        {
            statsUI.CloseBtn.M_Self?.Click();
            return;
        }
        if (info is { IsShown: true, UI: { } infoUI })
        {
            infoUI.CloseBtn.M_Self?.Click();
            return;
        }
        if (setting is { IsShown: true, UI: { } settingUI })
        {
            if (escape) settingUI.ReturnBtn.M_Self?.Click();
            return;
        }
        if (escape) Pause(setting);
    }

    // Topmost first; true when a reward screen was open, whether or not the key did anything there.
    private bool PressRewardScreen(PPUIController pp, bool escape)
    {
        if (pp.IsOpen(nameof(PPRuleUI)))
        {
            pp.RuleUI?.BtnClose.M_Self?.Click();
            return true;
        }
        if (pp.IsOpen(nameof(PPLoginUI)) && pp.LoginUI is { } login)
        {
            if (login.ContainerMsg.ActiveSelf) login.BtnOk.Click();
            else if (escape && !login.IsWaiting) login.BtnCloseW.M_Self?.Click();
            return true;
        }
        if (pp.IsOpen(nameof(PPCashOutUI)))
        {
            if (escape) pp.CashOutUI?.BtnCloseW.M_Self?.Click();
            return true;
        }
        if (pp.IsOpen(nameof(PPCollectUI)) && pp.UI is { } collect)
        {
            // Escape declines only once "No, thanks" shows; a direct offer has only its collect button.
            if (escape)
            {
                if (collect.StateAd.ActiveSelf && collect.NoThanksGroup.BlocksRaycasts) collect.BtnNoThanks.Click();
            }
            else if (collect.StateFree.ActiveSelf)
            {
                collect.BtnFreeCollect.Click();
            }
            else
            {
                collect.BtnAd.Click();
            }
            return true;
        }
        if (pp.IsOpen(nameof(PPSignInUI)))
        {
            if (!escape) pp.SignInUI?.BtnCollect.Click();
            // The sign-in has no close: Escape goes on to the tutorial when it shows beside it, else does nothing.
            return !escape || FindActive(TutorialRoot) is null;
        }
        return false;
    }

    private void Pause(SettingUIController? setting)
    {
        // The pause button itself when the main screen has one, so a locked pause stays locked.
        if (FindActive(MainScreenRoot) is { } main)
        {
            if (FindActive(main.Transform, PauseButton)?.GetComponent<Button>() is { } pause)
            {
                pause.Click();
                return;
            }
        }
        // Without it, the same two events, once the settings screen exists to show.
        if (setting?.UI is null) return;
        Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.SettingUI });
        Raise(GameEvents.GameEnd);
    }

    private bool AdOverlayOpen()
    {
        foreach (var name in AdOverlays)
            if (FindActive(name) is not null) return true;
        return false;
    }

    private void Raise(string name, object? payload = null) => _core.Events.Raise(name, payload, GameEvents.Group);

    // An active object of this name anywhere in the loaded scenes.
    private GameObject? FindActive(string name)
    {
        var scenes = _host.Scenes;
        return FindIn(scenes.ActiveScene.Roots, name) ?? FindIn(scenes.PersistentScene.Roots, name);
    }

    private static GameObject? FindIn(IReadOnlyList<GameObject> roots, string name)
    {
        for (var i = 0; i < roots.Count; i++)
            if (FindActive(roots[i].Transform, name) is { } found) return found;
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindActive(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
