/*
 * Drives the main screen inside a whole headless game and checks its texts, colours, button
 * states, layout and the events it raises. Each test builds its own Screen, which starts the game,
 * clears the tutorial and fetches the controller from the framework; disposing it ends the game.
 * Input goes in as pointer taps, raised events or direct calls, and tweens and waits move on only
 * when the host is stepped. Events are seen only once Record has been called with their names.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.Screens;
using Game.View;

namespace Play.Tests;

public class MainScreenTests
{
    private sealed class Screen : IDisposable
    {
        public GameFixture Game { get; }
        public FrameworkCore Core { get; }
        public GameUIController Controller { get; }
        public GameUI UI => Controller.UI!;
        public List<(string Name, object? Payload)> Raised { get; } = [];

        public Screen(int width = 1080, int height = 1920)
        {
            Game = new GameFixture(width, height);
            Game.StartPlay();
            Game.DismissTutorial();
            Game.Host.Step(30);
            // Current is static, so it is read only after the game has started. The cast below
            // reaches the concrete controller, because IsShown and the real screen object are
            // needed.
            Core = FrameworkCore.Current!;
            Controller = (GameUIController)Core.Get<IGameUI>();
        }

        /// <summary>
        /// Keeps name and payload in the order raised, so tests can check sequence as well as
        /// count. Call it right before the action under test: what was raised during start-up is
        /// not in the list.
        /// </summary>
        public void Record(params string[] names)
        {
            foreach (var name in names) Core.Events.AddListener(name, p => Raised.Add((name, p)), this, GameEvents.Group);
        }

        /// <summary>Taps the button; a rewarded video that a prop request opened is skipped, so the screen is uncovered again.</summary>
        public void Tap(SimpleButton button)
        {
            // The tap enters as pointer input at the button's centre instead of calling its
            // handler, so a part lying over the button can take it.
            Game.Backend.Pointer.Tap(button.M_Self!.RectTransform.ScreenRect.Center);
            Game.Host.Step(2);
            var skip = Game.Host.Scenes.PersistentScene.Find("HoplonAds/HoplonRewarded/Panel/BtnSkip");
            // The pattern fails for a missing button and for a hidden one, so taps that open no
            // video pass straight through.
            if (skip is { ActiveInHierarchy: true }) skip.GetComponent<Button>()!.Click();
            Game.Host.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheScreenIsLoadedShownOnTheUICameraWithTheSavedLevelAndItsPartsNamedAfterTheirFields()
    {
        using var s = new Screen();
        var level = s.Core.Get<ILevel>();
        Assert.True(s.Controller.IsShown);
        Assert.Equal("GameUI", s.UI.GameObject.Name);
        foreach (var path in new[] { "TopInfo/PauseBtn", "TopInfo/ThemeBtn", "TopInfo/PpBtn/PpNumTxt", "TopInfo/ScorePanel/ScoreTextText",
                     "TopProg/LevelBar/LevelBar/LevelBarImage", "TopProg/LevelBar/PreLevelImage/PreLevelText", "TopProg/LevelBar/NextLevelImage/NextLevelText",
                     "BtnCrashProp/FreeBadge/CrashPropTip", "BtnShuffle/Icon", "ToolBar/MultipleBtn/Icon", "ToolBar/DoubleBtn/Icon" })
        {
            Assert.True(s.UI.Transform.Find(path) is not null, path + " is missing");
        }
        // The shuffle button in use is the screen's own BtnShuffle, found above; the tool bar's
        // ShuffleBtn field stays null.
        Assert.Null(s.UI.Transform.Find("ToolBar/FilterBtn"));
        Assert.Null(s.UI.ToolBar!.ShuffleBtn);
        Assert.Equal(SortingLayers.UI, s.UI.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Same(s.Core.Get<ICamera>().GetUICamera(), s.UI.GetComponent<Canvas>()!.WorldCamera);
        Assert.Equal(level.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), s.UI.LevelBar!.PreLevelText!.Value);
        // The left ball shows the level being played and the right one the level after it, hence
        // level + 1.
        Assert.Equal(Utils.ConvertLevelColor(level.Level + 1), s.UI.LevelBar.NextLevelImage!.Color);
        Assert.Equal(Utils.ConvertScoreString(level.Score), s.UI.TopInfo!.ScoreText!.Value);
        // The cash-out SDK has not opened: the cash button stays hidden.
        Assert.False(s.UI.TopInfo.PPBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLevelBarTweensFromWhereItIsToStepOver39AlsoDownwards()
    {
        using var s = new Screen();
        var bar = s.UI.LevelBar!;
        var level = s.Core.Get<ILevel>();

        // Step 39 of 39 is a full bar, 1. After 150 ms the size must still be on its way, and
        // after 350 ms it must have arrived.
        bar.Show(level.Level, 39);
        s.Game.Host.StepMs(150);
        var halfway = bar.Bar!.Size;
        Assert.InRange(halfway, 0.3f, 0.99f);
        s.Game.Host.StepMs(200);
        Assert.Equal(1f, bar.Bar.Size, 4);
        Assert.Equal(bar.Bar.RectTransform.ScreenRect.Width, bar.FillImage!.RectTransform.ScreenRect.Width, 1);

        // Step 0 of the next level is an empty bar, so the tween runs from 1 back to 0; at 100 ms
        // it must be strictly between, which rules out a jump.
        bar.Show(level.Level + 1, 0);
        s.Game.Host.StepMs(100);
        Assert.InRange(bar.Bar.Size, 0.01f, 0.99f);
        s.Game.Host.StepMs(250);
        Assert.Equal(0f, bar.Bar.Size, 4);
        Assert.Equal(0f, bar.FillImage.RectTransform.ScreenRect.Width, 1);
    }

    /// <summary>
    /// Each label is sized by its own digits, and the next label counts as level + 1. At 99 the
    /// left has two digits and gets 60, while 100 on the right has three and gets 40. Five digits
    /// get 25, but six get 30 again.
    /// </summary>
    [Theory]
    [InlineData(7, 60f, 60f)]
    [InlineData(99, 60f, 40f)]
    [InlineData(999, 40f, 30f)]
    [InlineData(9999, 30f, 25f)]
    [InlineData(100000, 30f, 30f)]
    public void LevelNumbersAreSizedByTheirLength(int level, float preSize, float nextSize)
    {
        using var s = new Screen();
        s.UI.ShowLevelBar(level, 0, 1, 0, false);
        Assert.Equal(preSize, s.UI.LevelBar!.PreLevelText!.FontSize);
        Assert.Equal(nextSize, s.UI.LevelBar.NextLevelText!.FontSize);
    }

    /// <summary>
    /// The sign is added only where it is missing: 1.25 becomes $1.25, and $1.25 stays as it is.
    /// SetPPBtnActive also shows the button by itself, without the SDK having opened.
    /// </summary>
    [Theory]
    [InlineData("1.25", "$1.25")]
    [InlineData("$1.25", "$1.25")]
    [InlineData("", "$")]
    public void TheCashTextGetsOneDollarSign(string shown, string expected)
    {
        using var s = new Screen();
        s.UI.TopInfo!.SetPPBtnActive(true, shown);
        Assert.Equal(expected, s.UI.TopInfo.PPNumText!.Value);
        Assert.True(s.UI.TopInfo.PPBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AClosedSdkChangesNothingAndALevelUpWithoutPassingRedrawsSilently()
    {
        using var s = new Screen();
        s.Record(GameEvents.U2GPPSignIn);
        var audio = (AudioController)s.Core.Get<IAudio>();
        s.Game.Host.StepMs(3000);
        var score = s.UI.TopInfo!.ScoreText!;

        s.Core.Events.Raise(GameEvents.EKIBOOpen, new EKIBOOpen { Open = false }, GameEvents.Group);
        Assert.False(s.UI.TopInfo.PPBtn!.GameObject.ActiveSelf);
        Assert.Empty(s.Raised);

        // No frame is stepped from here to the end, so the handlers must do their work inside
        // Raise, and the count can rise only by the sounds they start.
        var playing = audio.PlayingOneShots;
        // A wrong text is planted first; otherwise the label would already match the score and the
        // check could not tell a redraw from no reaction.
        score.Value = "stale";
        s.Core.Events.Raise(GameEvents.GameLevelUp, new GameLevelUp { LevelUp = false }, GameEvents.Group);
        Assert.Equal(Utils.ConvertScoreString(s.Core.Get<ILevel>().Score), score.Value);
        Assert.Equal(playing, audio.PlayingOneShots);

        s.Core.Events.Raise(GameEvents.GameLevelUp, new GameLevelUp { LevelUp = true }, GameEvents.Group);
        Assert.Equal(playing + 1, audio.PlayingOneShots);
    }

    /// <summary>
    /// The second tap comes 150 ms and a few frames after the first, inside the 330 ms wait, and is
    /// dropped. The third comes more than 350 ms after the first and counts.
    /// </summary>
    [Fact]
    public void TwoQuickTapsOnCrashRaiseItOnceAndTheButtonTakesTapsAgainAfter330Ms()
    {
        using var s = new Screen();
        s.Record(GameEvents.U2GCrashProp);
        var crash = s.UI.BtnCrashProp!;

        s.Tap(crash);
        s.Game.Host.StepMs(150);
        s.Tap(crash);
        Assert.Single(s.Raised);

        s.Game.Host.StepMs(200);
        s.Tap(crash);
        Assert.Equal(2, s.Raised.Count);
    }

    [Fact]
    public void EachPropButtonRaisesItsRequest()
    {
        using var s = new Screen();
        s.Record(GameEvents.U2GShuffleProp, GameEvents.U2GMultipleProp, GameEvents.U2GDoubleProp);
        // The order of taps is the order expected below. Tap clears a video after each one, or it
        // would cover the next button.
        s.Tap(s.UI.BtnShuffle!);
        s.Tap(s.UI.ToolBar!.MultipleBtn!);
        s.Tap(s.UI.ToolBar.DoubleBtn!);
        Assert.Equal([GameEvents.U2GShuffleProp, GameEvents.U2GMultipleProp, GameEvents.U2GDoubleProp], s.Raised.Select(r => r.Name));
    }

    [Fact]
    public void PauseOpensTheSettingsThenEndsTheGameAndTheTopButtonsFollowGameEndAndGameStart()
    {
        using var s = new Screen();
        s.Record(GameEvents.U2UChangeUI, GameEvents.GameEnd);
        var top = s.UI.TopInfo!;
        Assert.True(top.PauseBtn!.M_Self!.Enabled);

        s.Tap(top.PauseBtn);

        // The order matters here: the request to open the settings comes first, then the end of
        // the game, which disables both top buttons.
        Assert.Equal([GameEvents.U2UChangeUI, GameEvents.GameEnd], s.Raised.Select(r => r.Name));
        var change = Assert.IsType<U2UChangeUI>(s.Raised[0].Payload);
        Assert.True(change.Open);
        Assert.Equal(ScreenNames.SettingUI, change.Name);
        Assert.False(top.ThemeBtn!.M_Self!.Enabled);

        // Both events are raised by hand with no payload, which shows that the buttons follow the
        // events themselves and not the settings screen.
        s.Core.Events.Raise(GameEvents.GameStart, null, GameEvents.Group);
        Assert.True(top.PauseBtn.M_Self.Enabled);
        Assert.True(top.ThemeBtn.M_Self.Enabled);
        s.Core.Events.Raise(GameEvents.GameEnd, null, GameEvents.Group);
        Assert.False(top.PauseBtn.M_Self.Enabled);
        Assert.False(top.ThemeBtn.M_Self.Enabled);
    }

    /// <summary>
    /// The calls go to the stage and the result is read on the screen's button, so this covers the
    /// link between the two. One Unlock undoes one Lock.
    /// </summary>
    [Fact]
    public void TheBoardsLockAndUnlockReachTheTopButtons()
    {
        using var s = new Screen();
        var stage = s.Core.Get<IStage>();
        var pause = s.UI.TopInfo!.PauseBtn!.M_Self!;
        stage.Lock();
        Assert.False(pause.Enabled);
        stage.Unlock();
        Assert.True(pause.Enabled);
    }

    [Fact]
    public void ADragThatStartsOnAPropButtonNeverStartsAChain()
    {
        using var s = new Screen();
        s.Record(GameEvents.U2GShuffleProp);
        var stage = (StageController)s.Core.Get<IStage>();
        var touch = (Game.Board.Turn.StageTouch)s.Core.Get<Game.Board.Handlers.TouchHandler>();
        var camera = s.Core.Get<ICamera>().MainCamera;
        var pointer = s.Game.Backend.Pointer;

        // The press lands on the button, and the pointer then crosses the centre of each cell in
        // row 0 while still held. Two frames per cell give the touch handler time to see each
        // position.
        pointer.Down(s.UI.BtnShuffle!.M_Self!.RectTransform.ScreenRect.Center);
        s.Game.Host.Step(2);
        for (var x = 0; x < ConstGame.Column; x++)
        {
            pointer.Move(camera.WorldToScreenPoint(stage.GetPosition(new CellCoord(x, 0))));
            s.Game.Host.Step(2);
        }
        // Checked before the release as well, since a chain that had started could be emptied by
        // letting go.
        Assert.Empty(touch.Chain);
        pointer.Up();
        s.Game.Host.Step(2);
        Assert.Empty(touch.Chain);
        // The pointer was released over the board, away from the button, so the press does not
        // count as a tap on it either.
        Assert.Empty(s.Raised);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2160)]
    [InlineData(1080, 2340)]
    [InlineData(1080, 1800)]
    [InlineData(1200, 1920)]
    [InlineData(1536, 2048)]
    public void NeitherTheScreenNorTheBannerCoversTheBoard(int width, int height)
    {
        using var s = new Screen(width, height);
        var stage = s.Core.Get<IStage>();
        var camera = s.Core.Get<ICamera>().MainCamera;
        var view = stage.GetView();
        // Two opposite corners of the board are projected; Min and Abs then give a proper
        // rectangle whichever way the screen axes run.
        var a = camera.WorldToScreenPoint(view.Center - view.Size / 2f);
        var b = camera.WorldToScreenPoint(view.Center + view.Size / 2f);
        var board = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
        Assert.InRange(board.X, -0.5f, width);
        Assert.InRange(board.X + board.Width, 0, width + 0.5f);

        var drawn = new List<RectTransform>();
        s.UI.GameObject.GetComponentsInChildren(drawn);
        // Only parts that can be seen count: inactive objects, containers without a graphic and
        // fully transparent graphics may lie over the board. The count below keeps the test from
        // passing on an empty screen.
        var parts = drawn.Where(rt => rt.GameObject.ActiveInHierarchy && rt.GameObject.GetComponent<Graphic>() is { Color.A: > 0 }).ToList();
        Assert.True(parts.Count > 20, "the screen drew too little");
        var banner = s.Game.Host.Scenes.PersistentScene.Find("HoplonAds/HoplonBanner")?.GetComponent<RectTransform>();
        Assert.NotNull(banner);
        Assert.True(banner.GameObject.ActiveInHierarchy, "the banner is not showing");
        // The banner lives in the persistent scene, not under the main screen, so the search above
        // does not find it.
        parts.Add(banner);

        foreach (var part in parts)
        {
            var r = part.ScreenRect;
            // Rectangles overlap only if they share more than half a pixel on both axes, so
            // touching edges and rounding pass. With a board ending at X 980, a part starting at
            // 979.6 is clear and one at 979.4 is not.
            var overlaps = r.X < board.X + board.Width - 0.5f && board.X < r.X + r.Width - 0.5f
                && r.Y < board.Y + board.Height - 0.5f && board.Y < r.Y + r.Height - 0.5f;
            Assert.False(overlaps, $"{part.GameObject.Name} {r} covers the board {board}");
        }
    }
}
