/*
 * Runs the whole headless game to check what covers the board at start: the first-run guide and
 * the loading cover. Each test starts a GameFixture, either on its own default data or on a folder
 * that SavedGame fills beforehand, then steps frames and presses through the scripted pointer.
 * Results are read from the live scene, from the controllers in the current FrameworkCore, and
 * from the touch handler's chain, which shows whether a press reached the board. Saved data must
 * be written before the fixture is created, since the game loads it while starting.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Board.Handlers;
using Game.Board.Turn;
using Game.Progress;
using Game.Screens;

namespace Play.Tests;

/// <summary>The first-run guide and the loading cover in the whole game, pressed with the scripted pointer.</summary>
public class StartScreensTests
{
    private static FrameworkCore Core => FrameworkCore.Current!;

    /// <summary>
    /// Searches depth first from each root of the active scene and returns the first match, or
    /// null. Active state is not checked, so a hidden object is still found and callers test
    /// ActiveSelf themselves.
    /// </summary>
    private static GameObject? Named(GameFixture game, string name)
    {
        static GameObject? Walk(Transform t, string name)
        {
            if (t.GameObject.Name == name) return t.GameObject;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (Walk(t.GetChild(i), name) is { } found) return found;
            }
            return null;
        }
        foreach (var root in game.Host.Scenes.ActiveScene.Roots)
        {
            if (Walk(root.Transform, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Null means the guide is not in the scene at all, which differs from a guide that is there
    /// but hidden.
    /// </summary>
    private static GameObject? Guide(GameFixture game) => Named(game, "NoviceGuideUI");

    [Fact]
    public void AReturningPlayerGetsNoTutorialControllerAndNoGuide()
    {
        var dir = Path.Combine(Path.GetTempPath(), "start-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Write stores a profile with IsNeedNovice false unless told otherwise, and that is what
        // makes this player a returning one.
        SavedGame.Write(dir, null);
        using var game = new GameFixture(dataDir: dir);
        game.StartPlay();
        game.Host.Step(10);
        Assert.False(Core.IsCreated<INoviceUI>());
        Assert.Null(Guide(game));
        Assert.True(Core.IsCreated<ILoadUI>());
    }

    [Fact]
    public void TheGuideShowsUntilConfirmedAndNeverAgainAfterwards()
    {
        using var game = new GameFixture();
        game.StartPlay();
        Assert.True(Guide(game)!.ActiveSelf);

        // Closing the game with the guide still up: it is due again at the next start.
        game.Restart();
        game.StartPlay();
        // Looked up again because the restart builds a new scene; the same object is then followed
        // through the unrelated event and the tap.
        var guide = Guide(game)!;
        Assert.True(guide.ActiveSelf);
        Assert.True(Core.Get<IGlobal>().IsNeedNovice);

        // Another screen's name leaves it alone.
        Core.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.SettingUI }, GameEvents.Group);
        Assert.True(guide.ActiveSelf);
        Assert.True(Core.Get<IGlobal>().IsNeedNovice);

        var btn = Named(game, "BtnGot")!.GetComponent<Button>()!;
        // A tap goes down in one frame and comes up in a later one, so several frames must run
        // before the result is read.
        game.Backend.Pointer.Tap(btn.RectTransform.ScreenRect.Center);
        game.Host.Step(3);
        Assert.False(guide.ActiveSelf);
        Assert.False(Core.Get<IGlobal>().IsNeedNovice);

        game.Restart();
        game.StartPlay();
        game.Host.Step(10);
        Assert.False(Core.IsCreated<INoviceUI>());
        Assert.Null(Guide(game));
    }

    [Fact]
    public void TheGuideKeepsTheBoardFromTakingADragWhileItShows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "start-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The callback runs after Write has cleared the flag, so it turns the guide back on.
        SavedGame.Write(dir, null, profile: p => p.IsNeedNovice = true);
        using var game = new GameFixture(dataDir: dir);
        game.StartPlay();
        // Outlasts the one-second fade of the loading cover, so the empty chain below is down to
        // the guide.
        game.Host.StepMs(1200);
        var touch = (StageTouch)Core.Get<TouchHandler>();
        var camera = Core.Get<ICamera>().MainCamera;
        var matrix = (IStageMatrix)Core.Get<IStage>();
        Vec2 Cell(int x, int y) => camera.WorldToScreenPoint(matrix.GetPosition(new CellCoord(x, y)));

        game.Backend.Pointer.Down(Cell(0, 0));
        game.Host.Step(2);
        Assert.Empty(touch.Chain);
        game.Backend.Pointer.Up();
        game.Host.Step(2);

        // Closes the guide by its own screen name. The press that follows hits the same cell as
        // before, leaving the guide as the only difference.
        Core.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.NoviceGuideUI }, GameEvents.Group);
        game.Backend.Pointer.Down(Cell(0, 0));
        game.Host.Step(2);
        Assert.Equal([new CellCoord(0, 0)], touch.Chain);
    }

    [Fact]
    public void TheLoadingCoverHidesTheFirstFramesThenFadesOverOneSecondAndLetsTapsThrough()
    {
        var dir = Path.Combine(Path.GetTempPath(), "start-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SavedGame.Write(dir, null);
        using var game = new GameFixture(dataDir: dir);
        var host = game.Host;
        Assert.True(host.StepUntil(() => host.Scenes.ActiveScene.Find(LoadingCover.ObjectName) is not null, 60));
        var cover = host.Scenes.ActiveScene.Find(LoadingCover.ObjectName)!;
        var group = cover.GetComponent<CanvasGroup>()!;
        var centre = new Vec2(game.Backend.ScreenWidth / 2f, game.Backend.ScreenHeight / 2f);
        host.Step();
        // Opaque and catching presses while the board is being built.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Bg", host.UI.Raycast(centre)?.GameObject.Name);
        Assert.True(cover.GetComponent<LoadingCover>()!.IsAnimating);

        LoadUIController Load() => (LoadUIController)Core.Get<ILoadUI>();
        Assert.True(host.StepUntil(() => Load().LoadingCanvasGroup is not null, 600));
        Assert.Same(group, Load().LoadingCanvasGroup);
        // Taken before StartPlay so that frames run inside it count towards the fade.
        var fadeStart = host.Clock.Time;
        game.StartPlay();
        host.StepMs(500);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        // Loading is done once the fade starts: the dots are at rest.
        Assert.False(cover.GetComponent<LoadingCover>()!.IsAnimating);
        while (host.Clock.Time < fadeStart + LoadUIController.FadeSeconds - 0.05) host.Step();
        Assert.True(group.Alpha > 0);
        // The loop stopped at about 0.95 s of the one-second fade, with some alpha left; 100 ms
        // more brings it to about 1.05 s, past the end.
        host.StepMs(100);
        Assert.Equal(0f, group.Alpha);
        Assert.False(cover.GetComponent<LoadingCover>()!.IsAnimating);
        // Still in the scene, only transparent, and no longer in the way.
        Assert.True(cover.ActiveSelf);
        // Also passes when the ray hits nothing, as null differs from "Bg"; the press on a cell
        // below proves that touches get through.
        Assert.NotEqual("Bg", host.UI.Raycast(centre)?.GameObject.Name);

        var touch = (StageTouch)Core.Get<TouchHandler>();
        var cell = new CellCoord(2, 3);
        var at = Core.Get<ICamera>().MainCamera.WorldToScreenPoint(((IStageMatrix)Core.Get<IStage>()).GetPosition(cell));
        game.Backend.Pointer.Down(at);
        host.Step(2);
        Assert.Equal([cell], touch.Chain);
    }
}
