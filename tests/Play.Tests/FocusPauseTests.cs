/*
 * Takes the window's focus away or minimises it through a scripted window, and checks what happens
 * to turns, time, sound and touch input. The window change takes effect in a later frame, so each
 * test steps the host before it reads FocusPause's state. From Running the state goes straight to
 * Paused on an idle board, or through FinishingTurn while a turn is being played; coming back
 * returns it to Running. Other tests cover open dialogs, a start while away, and the allocations
 * of paused frames.
 */
using Engine.Headless;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.App;
using Game.App.Events;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Screens;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>The window losing the focus or being minimised pauses the game; coming back goes on where it stood.</summary>
public sealed class FocusPauseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The component sits on the manager's object, so this works only once the manager exists.
    /// </summary>
    private static FocusPause Pause(TurnRig rig) => rig.Game.Runner.Manager!.GameObject.GetComponent<FocusPause>()!;

    private static ScriptedWindow Window(TurnRig rig) => rig.Game.Backend.DesktopWindow;

    /// <summary>
    /// Leave and Return take the same flag, which pairs minimise with restore and focus loss with
    /// focus.
    /// </summary>
    private static void Leave(ScriptedWindow window, bool minimise)
    {
        if (minimise) window.Minimize();
        else window.LoseFocus();
    }

    private static void Return(ScriptedWindow window, bool minimise)
    {
        if (minimise) window.Restore();
        else window.Focus();
    }

    /// <summary>
    /// Reads the level through the store's collection and not from the running game, so a test can
    /// compare what was saved with what is on the board.
    /// </summary>
    private static LevelData StoredLevel(TurnRig rig)
    {
        rig.Core.Get<IWriteable>().GetCollection<LevelData>(LevelController.CollectionName, out var c);
        return c.FindById(1);
    }

    /// <summary>
    /// Runs once for lost focus and once for minimising; both must pause and resume alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingAnIdleBoardPausesPlayTimeAndSoundInTheSameFrame(bool minimise)
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        var pause = Pause(rig);
        var ends = 0;
        rig.Core.Events.AddListener(GameEvents.GameEnd, _ => ends++, this, GameEvents.Group);

        Leave(Window(rig), minimise);
        rig.Host.Step();

        Assert.Equal(FocusPause.PauseState.Paused, pause.State);
        // Equal frame numbers mean no frame of play slipped in between the loss and the pause.
        Assert.Equal(pause.LostAtFrame, pause.PausedAtFrame);
        // GameEnd is raised exactly once for a pause, so its listeners do not stop play twice.
        Assert.Equal(1, ends);
        Assert.False(rig.Sampler.IsRunning);
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
        Assert.True(rig.Host.Audio.IsPaused);

        // Away, nothing moves on the board's clock and a press starts no chain.
        var time = rig.Host.Clock.Time;
        // The finger is held on a tile for 120 frames, then lifted before the return, so no press
        // is left over when play resumes.
        rig.Pointer.Down(rig.Screen(new Game.App.CellCoord(0, 0)));
        rig.Host.Step(120);
        rig.Pointer.Up();
        rig.Host.Step();
        // Exact equality is right here: with a time scale of 0 nothing is added to the clock.
        Assert.Equal(time, rig.Host.Clock.Time);
        Assert.Empty(rig.Touch.Chain);

        Return(Window(rig), minimise);
        rig.Host.Step();
        Assert.Equal(FocusPause.PauseState.Running, pause.State);
        Assert.True(rig.Sampler.IsRunning);
        Assert.Equal(1f, rig.Host.Clock.TimeScale);
        Assert.False(rig.Host.Audio.IsPaused);
    }

    /// <summary>
    /// The probe moves 1 unit in 1 second at a steady pace, so its X position reads directly as the
    /// game seconds that have reached the tween.
    /// </summary>
    [Fact]
    public void ComingBackAfterALongAbsenceAdvancesATweenByOneFrameOnly()
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        var go = new GameObject("Probe");
        go.Transform.DoMove(new Vec3(1, 0, 0), 1f).SetEase(Ease.Linear);
        rig.Host.Step(10);
        Window(rig).LoseFocus();
        rig.Host.Step();
        var held = go.Transform.Position.X;
        // Ten frames of 1/60 s give about 0.17; the wide range only confirms that the tween has
        // started and is far from its end.
        Assert.InRange(held, 0.1f, 0.5f);

        rig.Host.Step(300);
        Assert.Equal(held, go.Transform.Position.X);

        // The window system reports the whole absence as the first frame's time when the window comes back.
        Window(rig).Focus();
        // If these 30 seconds reached the tween, it would jump to its end at 1. The returning
        // frame must add nothing, and the next one only 1/60, about 0.0167.
        rig.Game.Backend.FrameSeconds = 30f;
        rig.Host.Step();
        rig.Game.Backend.FrameSeconds = 1f / 60f;
        Assert.Equal(held, go.Transform.Position.X);
        rig.Host.Step();
        Assert.Equal(held + 1f / 60f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void ATurnInFlightFinishesAndIsSavedWholeBeforeThePause()
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        var pause = Pause(rig);
        // Three cells are chained and the result lands on the last one, (2, 0), which is checked
        // for grade 2 below.
        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        rig.Host.Step();
        // Touch is already stopped by the turn itself, before the focus goes, so this flag alone
        // cannot tell a pause from a turn.
        Assert.False(rig.Sampler.IsRunning);

        Window(rig).LoseFocus();
        rig.Host.Step();
        // Sound stops at once, but play is held only when the turn is over; stopping time here
        // would leave the turn stuck halfway.
        Assert.Equal(FocusPause.PauseState.FinishingTurn, pause.State);
        Assert.True(rig.Host.Audio.IsPaused);
        Assert.True(rig.Host.StepUntil(() => pause.State == FocusPause.PauseState.Paused, 300), "the turn never ended");
        output.WriteLine($"the turn in flight ended and play paused {pause.PausedAtFrame - pause.LostAtFrame} frames after the focus was lost");

        // The merged tile and the refill are on the board and in the store, cell for cell.
        var stored = StoredLevel(rig).NodeDbData!;
        Assert.DoesNotContain(stored, d => d.P <= 0);
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            // The store is a flat list filled row by row: cell (2, 1) is entry 2 + 1 * Columns.
            for (var x = 0; x < TurnRig.Columns; x++)
                Assert.Equal(rig.Grade(x, y), stored[x + y * TurnRig.Columns].P);
        }
        Assert.Equal(2, rig.Grade(2, 0));
        // Nothing may still be waiting when the pause begins.
        Assert.Equal(0, rig.Waiting);
        Assert.False(rig.Sampler.IsRunning);

        Window(rig).Focus();
        rig.Host.Step();
        Assert.True(rig.Sampler.IsRunning);
    }

    /// <summary>
    /// The focus returns one frame after it was lost, while the turn is still playing. The pending
    /// pause must be dropped, or play would stop at the end of the turn with the window in front.
    /// </summary>
    [Fact]
    public void FocusBackDuringTheTurnCancelsThePauseAndTheTurnPlaysOn()
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        var pause = Pause(rig);
        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        Window(rig).LoseFocus();
        rig.Host.Step();
        Window(rig).Focus();
        rig.Host.Step();
        // Checked before the turn settles, so Running comes from the return and not from the
        // turn's end.
        Assert.Equal(FocusPause.PauseState.Running, pause.State);
        Assert.False(rig.Host.Audio.IsPaused);
        rig.StepUntilSettled();
        Assert.Equal(2, rig.Grade(2, 0));
    }

    /// <summary>
    /// The first two stop play, opened before or after the focus is lost; the tip does not stop it.
    /// </summary>
    public enum Dialog { SettingsBeforeLeaving, SettingsWhileAway, TipWhileAway }

    /// <summary>Settings start play when they close, so coming back leaves it to them; the tip lies over a running game.</summary>
    [Theory]
    [InlineData(Dialog.SettingsBeforeLeaving, false)]
    [InlineData(Dialog.SettingsWhileAway, false)]
    [InlineData(Dialog.TipWhileAway, true)]
    public void ComingBackGivesTimeBackAndPlayOnlyWhereNoDialogStoppedIt(Dialog dialog, bool plays)
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        var pause = Pause(rig);
        // Raising this event only shows the dialog. For the settings the tests raise GameEnd as
        // well, since that is what stops play.
        void Open(string name) =>
            rig.Core.Events.Raise(GameEvents.U2UChangeUI, new Game.App.Events.U2UChangeUI { Open = true, Name = name }, GameEvents.Group);
        if (dialog == Dialog.SettingsBeforeLeaving)
        {
            Open(ScreenNames.SettingUI);
            rig.Core.Events.Raise(GameEvents.GameEnd, null, GameEvents.Group);
            rig.Host.Step();
        }
        Window(rig).LoseFocus();
        rig.Host.Step();
        if (dialog == Dialog.TipWhileAway) Open(ScreenNames.TipUI);
        if (dialog == Dialog.SettingsWhileAway)
        {
            Open(ScreenNames.SettingUI);
            rig.Core.Events.Raise(GameEvents.GameEnd, null, GameEvents.Group);
        }
        var starts = 0;
        // Added after the set-up, so only a GameStart caused by the return is counted.
        rig.Core.Events.AddListener(GameEvents.GameStart, _ => starts++, this, GameEvents.Group);

        Window(rig).Focus();
        rig.Host.Step();

        Assert.Equal(FocusPause.PauseState.Running, pause.State);
        Assert.Equal(1f, rig.Host.Clock.TimeScale);
        // Time runs again in all three cases, but GameStart is raised only for the tip. With
        // settings open it would start play underneath them.
        Assert.Equal(plays ? 1 : 0, starts);
        Assert.Equal(plays, rig.Sampler.IsRunning);
        Assert.Equal(!plays, PlayStoppingDialogs.AnyOpen(rig.Core));
        var shown = dialog == Dialog.TipWhileAway
            ? ((TipUIController)rig.Core.Get<ITipUI>()).IsShown
            : ((SettingUIController)rig.Core.Get<ISettingUI>()).IsShown;
        Assert.True(shown);
    }

    /// <summary>
    /// Loading goes on while the window is away, but the play it leads to must be held at once.
    /// </summary>
    [Fact]
    public void PlayThatStartsWhileTheWindowIsAwayIsHeldUntilItComesBack()
    {
        using var game = new GameFixture();
        // The window was the player's before it went away during loading.
        Assert.True(game.Host.StepUntil(() => game.Runner.Manager is not null, 300));
        game.Host.Step(2);
        // Guards the scenario: if play had already begun, this would test an ordinary pause.
        Assert.False(game.Runner.Manager!.IsStarted);
        game.Backend.DesktopWindow.LoseFocus();
        // Fails unless the start is reached within 600 frames, so it also shows that losing the
        // focus does not stall loading.
        game.StartPlay();
        game.Host.Step();
        var touch = (Game.Board.TouchController)game.Host.Framework!.Get<Game.Board.ITouch>();
        Assert.False(touch.IsRunning);
        Assert.Equal(0f, game.Host.Clock.TimeScale);

        game.Backend.DesktopWindow.Focus();
        game.Host.Step();
        // A first-run tutorial may cover the board on a new data folder, so it is confirmed before
        // touch is expected to run; the call does nothing if none shows.
        game.DismissTutorial();
        Assert.True(touch.IsRunning);
    }
}

/// <summary>A paused game is a steady state too: its frames allocate nothing.</summary>
[Collection(nameof(AllocationCollection))]
public sealed class FocusPauseAllocationTests
{
    [Fact]
    public void APausedFrameAllocatesNothing()
    {
        using var rig = TurnRig.Start(SavedGame.QuietBoard);
        // Keeps debug messages out of the log, so they cannot add to the measured bytes.
        rig.Host.Logger.MinLevel = Engine.Core.LogLevel.Info;
        // Past the entry sound, the start of the music and the clips loaded one a frame.
        rig.Host.StepMs(3000);
        rig.Game.Backend.DesktopWindow.LoseFocus();
        // Ten frames take in the pause itself, whose one-time work may allocate, before counting
        // begins.
        rig.Host.Step(10);

        // The counter covers the current thread only, and the total over 300 frames must be 0, so
        // a single small allocation in one frame fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(300);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Confirms that the measured frames were paused ones, without which the zero would say
        // nothing about a pause.
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
    }
}
