/*
 * Starts the whole game through GameFixture and checks what stands once play has begun: the loaded
 * scene, the board's size and framing, the preloaded tiles and lines, and what closing tears down.
 * Each test builds its own fixture, some with a window size, calls StartPlay and then reads
 * services from the static FrameworkCore.Current, which is set only after the host has stepped.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Screens;
using Game.View;

namespace Play.Tests;

public class StartUpTests
{
    [Fact]
    public void BootStartsTheCoreLoadsTheGameSceneAndPlayStarts()
    {
        using var game = new GameFixture();
        var started = 0;
        Assert.True(game.Host.StepUntil(() => FrameworkCore.Current is not null, 10));
        // The listener needs a core to hang on and must be there before StartPlay, or the start
        // event would pass uncounted.
        FrameworkCore.Current!.Events.AddListener(GameManager.GameStartEvent, _ => started++);
        game.StartPlay();
        // The extra frames give a second start event time to show up, which would make the count
        // 2.
        game.Host.Step(10);
        Assert.Equal(1, started);
        Assert.True(game.Log.Contains("SceneLoad 1"));
        Assert.Equal("Game", game.Host.Scenes.ActiveScene.Name);
        Assert.NotNull(game.Host.Scenes.PersistentScene.Find("Boot"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1080, 1920, 7)]
    [InlineData(1080, 2340, 8)]
    [InlineData(1200, 1920, 5)]
    public void TheBoardHasTheRowsOfTheWindowAndTheCameraFramesIt(int w, int h, int rows)
    {
        using var game = new GameFixture(w, h);
        game.StartPlay();
        var core = FrameworkCore.Current!;
        var stage = core.Get<IStage>();
        Assert.Equal(rows, stage.Row);
        Assert.Equal(5, stage.Column);
        var cam = core.Get<ICamera>().MainCamera;
        var view = stage.GetView();
        Assert.Equal(view.Center.X, cam.Transform.Position.X, 4);
        // Between the main screen's top and bottom bands, filling them or the window's width.
        var (top, bottom) = GameUILayout.Bands(w, h, AdapScreenHelper.TopMove);
        var ppu = cam.PixelsPerUnit;
        // The smaller of the height fit and the width fit wins, so the board overflows in neither
        // direction.
        Assert.Equal(MathF.Min((h - top - bottom) / view.Size.Y, w / view.Size.X), ppu, 2);
        // Screen y grows downwards from the top edge: with bands of 200 and 100 in a height of
        // 1920 the centre would lie at 200 + 1620 / 2 = 1010.
        Assert.Equal(top + (h - top - bottom) / 2f, cam.WorldToScreenPoint(view.Center).Y, 1);
        var grid = game.Host.Scenes.ActiveScene.Find("[Grid]")!.GetComponent<BoardGridView>()!;
        Assert.Equal(rows, grid.Row);
        var slots = 0;
        var slotPx = (1.8f - 0.16f) * cam.PixelsPerUnit;
        // Slots are recognised by drawn size alone, a square of 1.64 world units in pixels, give
        // or take half a pixel.
        game.Backend.OnSprite = s => { if (MathF.Abs(s.Width - slotPx) < 0.5f && MathF.Abs(s.Height - slotPx) < 0.5f) slots++; };
        // Exactly one frame is drawn with the hook set, so each slot counts once: 7 rows give 35.
        game.Host.Step();
        Assert.Equal(rows * 5, slots);
    }

    [Fact]
    public void ClosingTheRunDisposesTheServices()
    {
        var game = new GameFixture();
        game.StartPlay();
        var core = FrameworkCore.Current!;
        // Disposed by hand, since the check comes afterwards; the local keeps hold of the closed
        // core whatever Current then returns.
        game.Dispose();
        Assert.Throws<ObjectDisposedException>(() => core.Get<IStage>());
    }

    [Theory]
    [InlineData(1080, 2160, 40)]
    [InlineData(1200, 1920, 25)]
    public void OneTileViewAndOneLineArePreloadedPerCell(int w, int h, int cells)
    {
        using var game = new GameFixture(w, h);
        game.StartPlay();
        var scene = game.Host.Scenes.ActiveScene;
        // Five columns times the rows that fit: 8 rows give 40 cells, 5 rows give 25.
        Assert.Equal(cells, scene.Find("[Node]")!.Transform.ChildCount);
        Assert.Equal(cells, ((LineController)FrameworkCore.Current!.Get<ILine>()).Count);
    }

    [Fact]
    public void ClosingTheCoreRemovesEveryGameStartAndGameEndHandler()
    {
        using var game = new GameFixture();
        game.StartPlay();
        var core = FrameworkCore.Current!;
        // Without a registered handler here, the zero after Close would prove nothing.
        Assert.True(core.Events.Count(Game.App.Events.GameEvents.GameStart) > 0);
        core.Close();
        Assert.Equal(0, core.Events.Count(Game.App.Events.GameEvents.GameStart));
        Assert.Equal(0, core.Events.Count(Game.App.Events.GameEvents.GameEnd));
    }
}
