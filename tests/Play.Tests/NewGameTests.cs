/*
 * Checks what U2GReset does to a running game and who listens to it. The first test plays one turn
 * on a TurnRig, raises the event and compares stored data, grades and tile views cell by cell. The
 * second destroys the GameManager object and counts the listeners left.
 */
using Engine.SceneGraph;
using Engine.Services;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.View;

namespace Play.Tests;

public class NewGameTests
{
    private static readonly string[] Board = SavedGame.QuietBoard;

    [Fact]
    public void ANewGameClearsTheScoreDealsFreshGradesAndKeepsEveryTileView()
    {
        using var rig = TurnRig.Start(Board);
        // One merge is played first, so that the score is above 0 and its return to 0 means
        // something.
        rig.Drag("0,0 1,0");
        rig.Release();
        rig.StepUntilSettled();
        var core = FrameworkCore.Current!;
        var level = core.Get<ILevel>();
        Assert.True(level.Score > 0);
        var views = new Node?[TurnRig.Columns * TurnRig.Rows];
        // Index i is x + y * Columns, the same order as GetData, so one loop serves both.
        for (var i = 0; i < views.Length; i++) views[i] = rig.Tile(i % TurnRig.Columns, i / TurnRig.Columns);
        var (levelBefore, stepBefore) = (level.Level, level.LevelStep);

        core.Events.Raise(GameEvents.U2GReset);
        rig.Host.StepMs(1000);

        Assert.Equal(0, level.Score);
        Assert.Equal((levelBefore, stepBefore), (level.Level, level.LevelStep));
        var data = level.GetData();
        for (var i = 0; i < views.Length; i++)
        {
            var (x, y) = (i % TurnRig.Columns, i / TurnRig.Columns);
            Assert.Same(views[i], rig.Tile(x, y));
            Assert.Equal(data[i].P, rig.Grade(x, y));
            Assert.Equal(data[i].P, rig.Tile(x, y)!.P);
        }
    }

    [Fact]
    public void DestroyingTheGameSceneRemovesItsHandlersSoANewGameReachesNobody()
    {
        using var game = new GameFixture();
        game.StartPlay();
        var core = FrameworkCore.Current!;
        // Exactly one listener beforehand, so the 0 below can only come from the destroyed object.
        Assert.Equal(1, core.Events.Count(GameEvents.U2GReset));
        // The main screen listens to "EKIBOOpen" too, and lives on until the services close.
        var kiboOpen = core.Events.Count(GameEvents.EKIBOOpen);
        GameObject.Destroy(game.Host.Scenes.ActiveScene.Find("GameManager"));
        Assert.Equal(0, core.Events.Count(GameEvents.U2GReset));
        Assert.Equal(kiboOpen - 1, core.Events.Count(GameEvents.EKIBOOpen));
    }
}
