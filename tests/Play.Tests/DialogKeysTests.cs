/*
 * Drives the whole headless game on a quiet saved board and checks which dialog, screen or overlay
 * a key, tap or drag reaches. Each test builds a Rig, which waits for the dialogs to load and then
 * writes dialog and game events into Raised. The test raises events to open screens, sends input
 * through the backend, steps some frames, and compares Raised and Shown with the expected text.
 * Raised is cleared once the set-up is over, so what it holds afterwards comes from the input
 * under test. StandIn builds a small object in place of the tutorial or an ad overlay.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App.Events;
using Game.Rewards;
using Game.Screens;

namespace Play.Tests;

/// <summary>The dialogs in the whole headless game: keys, the pause into settings, and presses that never reach the board.</summary>
public class DialogKeysTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so the game is already running
        /// when the constructor uses Turn. The rig owns it and Dispose ends it.
        /// </summary>
        public TurnRig Turn { get; } = TurnRig.Start(SavedGame.QuietBoard);
        public List<string> Raised { get; } = [];

        public Rig()
        {
            // Preloading must end before a test looks up a dialog or presses a key; it gets 300
            // frames, then the rig fails with a clear message.
            var loading = Turn.Game.Runner.Manager!.Loading!;
            Assert.True(Turn.Host.StepUntil(() => loading.IsCompleted, 300), "the dialogs were not preloaded");
            // One listener for each event, all appending to the same list, so Raised keeps the
            // order across events. A dialog change is written with its direction and name, such as
            // "close TipUI"; the others are written as the event's name alone.
            foreach (var name in (string[])[GameEvents.U2UChangeUI, GameEvents.GameStart, GameEvents.GameEnd, GameEvents.U2GReset])
                Turn.Core.Events.AddListener(name, p => Raised.Add(p is U2UChangeUI c ? $"{(c.Open ? "open" : "close")} {c.Name}" : name), this);
        }

        public SettingUIController Setting => (SettingUIController)Turn.Core.Get<ISettingUI>();
        public ResetUIController Reset => (ResetUIController)Turn.Core.Get<IResetUI>();
        public InfoUIController Info => (InfoUIController)Turn.Core.Get<IInfoUI>();
        public StatsUIController Stats => (StatsUIController)Turn.Core.Get<IStatsUI>();
        public TipUIController Tip => (TipUIController)Turn.Core.Get<ITipUI>();

        /// <summary>
        /// Names come out in this fixed order, not in the order of opening, so expected strings
        /// must follow it. The reward screens are not covered here and have to be asked for through
        /// IsOpen.
        /// </summary>
        public string Shown => string.Join(",", new (string, bool)[]
            { ("SettingUI", Setting.IsShown), ("ResetUI", Reset.IsShown), ("InfoUI", Info.IsShown), ("StatsUI", Stats.IsShown), ("TipUI", Tip.IsShown) }
            .Where(s => s.Item2).Select(s => s.Item1));

        public void Open(string names)
        {
            // An empty string opens nothing, because empty entries are removed; the wait and the
            // clearing below still happen. Names are opened left to right, so the last one ends up
            // on top.
            foreach (var n in names.Split(',', StringSplitOptions.RemoveEmptyEntries))
                Turn.Core.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = n });
            // Past the toggles' slide, so every button takes presses.
            Turn.Host.StepMs(400);
            // Drops the "open ..." entries raised just above, so the assertions see only what the
            // key causes.
            Raised.Clear();
        }

        /// <summary>
        /// Two frames pass after the press, so its effects have been raised by the time the caller
        /// asserts.
        /// </summary>
        public void Key(string key)
        {
            Turn.Game.Backend.PressKey(key);
            Turn.Host.Step(2);
        }

        /// <summary>
        /// Goes through the pointer at the centre of the button's screen rectangle, so anything
        /// lying over the button can take the tap, unlike a direct call of its handler.
        /// </summary>
        public void Tap(SimpleButton button)
        {
            Turn.Pointer.Tap(button.M_Self!.RectTransform.ScreenRect.Center);
            Turn.Host.Step(2);
        }

        public void Dispose() => Turn.Dispose();
    }

    // Open these, press the key, and see what was raised and what is open.
    [Theory]
    [InlineData("", "Escape", "open SettingUI;GameEnd", "SettingUI")]
    [InlineData("", "Enter", "", "")]
    [InlineData("", "Space", "", "")]
    [InlineData("SettingUI", "Escape", "close SettingUI;GameStart", "")]
    [InlineData("SettingUI", "Enter", "", "SettingUI")]
    [InlineData("ResetUI", "Escape", "close ResetUI;GameStart", "")]
    [InlineData("ResetUI", "Enter", "", "ResetUI")]
    [InlineData("ResetUI", "Space", "", "ResetUI")]
    [InlineData("InfoUI", "Escape", "close InfoUI;GameStart", "")]
    [InlineData("InfoUI", "Enter", "close InfoUI;GameStart", "")]
    [InlineData("InfoUI", "Space", "close InfoUI;GameStart", "")]
    [InlineData("SettingUI,StatsUI", "Escape", "close StatsUI;open SettingUI", "SettingUI")]
    [InlineData("SettingUI,StatsUI", "Enter", "close StatsUI;open SettingUI", "SettingUI")]
    [InlineData("SettingUI,StatsUI,TipUI", "Escape", "close TipUI", "StatsUI")]
    [InlineData("SettingUI,TipUI", "Escape", "close TipUI", "SettingUI")]
    [InlineData("SettingUI,TipUI", "Enter", "close TipUI", "SettingUI")]
    [InlineData("ResetUI,TipUI", "Escape", "close TipUI", "ResetUI")]
    public void EscapeClosesTheTopmostDialogAsItsButtonDoesAndEnterPressesOnlyADefault(string open, string key, string raised, string shown)
    {
        // For "SettingUI,StatsUI" with Escape, the key closes StatsUI and its closing opens
        // SettingUI again, giving "close StatsUI;open SettingUI". No GameStart follows, since play
        // stays stopped under the settings.
        using var rig = new Rig();
        rig.Open(open);
        rig.Key(key);
        // Comparing the joined text checks order and count as well: an extra event or a swapped
        // pair fails.
        Assert.Equal(raised, string.Join(";", rig.Raised));
        Assert.Equal(shown, rig.Shown);
    }

    // The reward screens lie over everything else: a key reaches them first, and Escape never pauses under them.
    [Theory]
    [InlineData("PPRuleUI", "Escape", "")]
    [InlineData("PPRuleUI", "Enter", "")]
    [InlineData("PPCashOutUI", "Escape", "")]
    [InlineData("PPCashOutUI", "Enter", "PPCashOutUI")]
    [InlineData("PPLoginUI", "Escape", "")]
    [InlineData("PPLoginUI", "Enter", "PPLoginUI")]
    [InlineData("PPCashOutUI,PPRuleUI", "Escape", "PPCashOutUI")]
    [InlineData("PPSignInUI", "Escape", "PPSignInUI")]
    [InlineData("PPSignInUI", "Space", "")]
    public void KeysOverTheRewardScreensWorkTheTopmostOneAndNeverTheSettingsUnderIt(string open, string key, string stillOpen)
    {
        using var rig = new Rig();
        var pp = (PPUIController)rig.Turn.Core.Get<IPPUI>();
        foreach (var name in open.Split(','))
        {
            // A name missing from this switch falls to the last arm and opens the sign-in screen,
            // so a new screen needs an arm here and in the switch below, where the event has to
            // match the payload's type.
            object payload = name switch
            {
                nameof(PPRuleUI) => new U2GPPRule { Open = true },
                nameof(PPCashOutUI) => new U2GPPCashOut { Open = true },
                nameof(PPLoginUI) => new U2GPPLogin { Open = true },
                _ => new U2GPPSignIn { Open = true },
            };
            rig.Turn.Core.Events.Raise(name switch
            {
                nameof(PPRuleUI) => GameEvents.U2GPPRule,
                nameof(PPCashOutUI) => GameEvents.U2GPPCashOut,
                nameof(PPLoginUI) => GameEvents.U2GPPLogin,
                _ => GameEvents.U2GPPSignIn,
            }, payload, GameEvents.Group);
        }
        rig.Turn.Host.StepMs(400);
        rig.Raised.Clear();

        rig.Key(key);

        // Ordinal sorting makes the result independent of this array's order, so two open screens
        // read "PPCashOutUI,PPRuleUI".
        var names = new[] { nameof(PPRuleUI), nameof(PPCashOutUI), nameof(PPLoginUI), nameof(PPSignInUI) };
        Assert.Equal(stillOpen, string.Join(",", names.Where(pp.IsOpen).Order(StringComparer.Ordinal)));
        Assert.Equal("", rig.Shown);
        // Pausing into the settings raises GameEnd, so its absence shows that Escape did not reach
        // the game below, even if a dialog had opened and closed again.
        Assert.DoesNotContain(GameEvents.GameEnd, rig.Raised);
    }

    /// <summary>
    /// The form is confirmed without the test typing anything, which brings up the message. Enter
    /// must then close only that message and leave the login screen open.
    /// </summary>
    [Fact]
    public void EnterOnTheAccountScreensMessageIsItsOkButton()
    {
        using var rig = new Rig();
        var pp = (PPUIController)rig.Turn.Core.Get<IPPUI>();
        rig.Turn.Core.Events.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = true }, GameEvents.Group);
        rig.Turn.Host.Step(2);
        pp.LoginUI!.OnBtnSure();
        rig.Turn.Host.StepMs(400);
        Assert.True(pp.LoginUI.ContainerMsg.ActiveSelf);

        rig.Key("Enter");
        rig.Turn.Host.StepMs(400);

        Assert.False(pp.LoginUI.ContainerMsg.ActiveSelf);
        Assert.True(pp.IsOpen(nameof(PPLoginUI)));
    }

    [Fact]
    public void EscapeWalksFromPlayIntoSettingsAndBackAndALockedReturnButtonIgnoresIt()
    {
        using var rig = new Rig();
        rig.Key("Escape");
        // The wait lets the return button start taking presses; the second half of the test leaves
        // it out on purpose.
        rig.Turn.Host.StepMs(400);
        rig.Key("Escape");
        Assert.Equal("open SettingUI;GameEnd;close SettingUI;GameStart", string.Join(";", rig.Raised));
        Assert.Equal("", rig.Shown);

        // Reopened at once, the return button is still locked from its last press: Escape is a press on it.
        rig.Raised.Clear();
        rig.Key("Escape");
        // Only the two frames stepped by Key lie between these presses, so the second one falls on
        // the locked button: nothing is added to Raised and the settings stay open.
        rig.Key("Escape");
        Assert.Equal("open SettingUI;GameEnd", string.Join(";", rig.Raised));
        Assert.Equal("SettingUI", rig.Shown);
    }

    [Theory]
    [InlineData("Escape", 1)]
    [InlineData("Enter", 1)]
    [InlineData("Space", 1)]
    public void WhileTheTutorialIsOpenItsKeysPressItsConfirmButtonAndNothingElse(string key, int clicks)
    {
        using var rig = new Rig();
        rig.Open("SettingUI");
        var got = 0;
        var tutorial = StandIn(DialogKeys.TutorialRoot, DialogKeys.TutorialButton, () => got++);
        rig.Key(key);
        Assert.Equal(clicks, got);
        Assert.Equal("", string.Join(";", rig.Raised));
        Assert.Equal("SettingUI", rig.Shown);

        // Once it is gone the keys reach the dialogs again.
        tutorial.SetActive(false);
        // Hiding the root is enough to give the keys back; it need not be destroyed.
        rig.Key("Escape");
        Assert.Equal("close SettingUI;GameStart", string.Join(";", rig.Raised));
    }

    /// <summary>
    /// InfoUI is the dialog below because both Escape and Enter close it when nothing covers it.
    /// The overlay's own button must stay unpressed too, unlike the tutorial's.
    /// </summary>
    [Theory]
    [InlineData("HoplonRewarded", "Escape")]
    [InlineData("HoplonInterstitial", "Escape")]
    [InlineData("HoplonInterstitial", "Enter")]
    public void WhileAnAdOverlayIsOpenKeysDoNothing(string overlay, string key)
    {
        using var rig = new Rig();
        rig.Open("InfoUI");
        var pressed = 0;
        StandIn(overlay, "BtnClose", () => pressed++);
        rig.Key(key);
        Assert.Empty(rig.Raised);
        Assert.Equal(0, pressed);
        Assert.Equal("InfoUI", rig.Shown);
    }

    [Fact]
    public void ADragOverAnOpenDialogNeverStartsAChainEvenWhileTheBoardIsRunning()
    {
        using var rig = new Rig();
        // Opened without pausing the game, so only the dialog stands between the finger and the tiles.
        rig.Open("ResetUI");
        // The finger is still down when Lines is read, as links would be drawn during the drag and
        // not after it.
        rig.Turn.Drag("0,0 1,0 1,1");
        Assert.Equal(0, rig.Turn.Lines);
        rig.Turn.Release();
        // Gives a chain, had one started, time to merge; the first cell must still hold its
        // initial grade.
        rig.Turn.Host.StepMs(500);
        Assert.Equal(rig.Turn.Initial[0, 0], rig.Turn.Grade(0, 0));

        // With it closed the same drag links.
        rig.Tap(rig.Reset.UI!.CloseBtn);
        // This second drag is the control: it shows that the path does link, so the zero above was
        // due to the dialog.
        rig.Turn.Drag("0,0 1,0");
        Assert.True(rig.Turn.Lines > 0);
    }

    /// <summary>
    /// Plays one merge, then goes through settings and the reset question to a new board, checking
    /// the score at both steps.
    /// </summary>
    [Fact]
    public void ResetAsksFirstAndThenStartsANewBoardWithScoreZero()
    {
        using var rig = new Rig();
        rig.Turn.Drag("0,0 1,0");
        rig.Turn.Release();
        rig.Turn.StepUntilSettled();
        var level = rig.Turn.Level;
        // Without a score above zero here, the zero at the end would prove nothing.
        Assert.True(level.Score > 0);

        rig.Key("Escape");
        rig.Turn.Host.StepMs(400);
        rig.Tap(rig.Setting.UI!.ResetBtn);
        Assert.Equal("ResetUI", rig.Shown);
        Assert.True(level.Score > 0, "the reset screen only asks");

        rig.Tap(rig.Reset.UI!.ResetBtn);
        rig.Turn.Host.StepMs(1000);
        // Read through the reference taken before the reset, so the reset has to clear this same
        // object and not swap in another.
        Assert.Equal(0, level.Score);
        Assert.Equal("", rig.Shown);
        // There is no "close SettingUI" entry: the settings give way to ResetUI without one.
        // GameStart must come last, after U2GReset, so play resumes on the new board.
        Assert.Equal("open SettingUI;GameEnd;open ResetUI;close ResetUI;U2GReset;GameStart", string.Join(";", rig.Raised));
    }

    // An active root with a button of that name, as the tutorial and the ad overlays have.
    private static GameObject StandIn(string root, string button, Action onClick)
    {
        var rt = RectTransform.Create(root);
        rt.GameObject.AddComponent<Canvas>();
        var b = RectTransform.Create(button, rt.Transform);
        b.SizeDelta = new Vec2(10, 10);
        b.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent<Button>().OnClickEvent.AddListener(onClick);
        return rt.GameObject;
    }
}

