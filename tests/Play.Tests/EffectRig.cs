using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.Screens;
using Game.View;

namespace Play.Tests;

/// <summary>
/// The whole game with the effects bound over a stand-in main screen, on a board the test lays out, with
/// the effects preloaded before play; read-outs of what each pool has out and where.
/// </summary>
internal sealed class EffectRig : IDisposable
{
    public EffectRig(NodeDb[]? board = null, Action<LevelData>? level = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "effect-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SavedGame.Write(dir, board, level);
        Game = new GameFixture(dataDir: dir);
        // The game scene binds its services when it is built and creates them a frame later: bind the
        // screen and the effects in between, as start-up will once the screens exist.
        Assert.True(Host.StepUntil(() => Game.Runner.Manager is not null, 300), "the game scene was not built");
        Core = FrameworkCore.Current!;
        Core.BindInstance<IGameUI>(UI);
        Core.Bind<IEffect, EffectController>();
        Game.StartPlay();
        Effects = (EffectController)Core.Get<IEffect>();
        var preload = Effects.PreLoad();
        Assert.True(Host.StepUntil(() => preload.IsCompleted, 120), "the effects did not preload");
        preload.GetAwaiter().GetResult();
    }

    public GameFixture Game { get; }
    public FrameworkCore Core { get; }
    public FakeGameUI UI { get; } = new();
    public EffectController Effects { get; }
    public EngineHost Host => Game.Host;
    public StageController Stage => (StageController)Core.Get<IStage>();

    /// <summary>The effects of a pool that are out (rented and active), in the order they were made.</summary>
    public static List<ParticleSystem> Out(EffectPool pool)
    {
        var parent = pool.Parent!.Transform;
        var list = new List<ParticleSystem>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (go.ActiveSelf) list.Add(go.GetComponent<ParticleSystem>()!);
        }
        return list;
    }

    /// <summary>Every instance a pool ever made, out or pooled.</summary>
    public static int Made(EffectPool pool) => pool.Parent!.Transform.ChildCount;

    public Vec3 Cell(int x, int y) => Stage.GetPosition(new CellCoord(x, y));

    /// <summary>Presses on a cell and moves through the others, three frames on each; the finger stays down.</summary>
    public void Drag(params CellCoord[] cells)
    {
        var camera = Core.Get<ICamera>().MainCamera;
        var pointer = Game.Backend.Pointer;
        pointer.Down(camera.WorldToScreenPoint(Stage.GetPosition(cells[0])));
        Host.Step(3);
        foreach (var c in cells.Skip(1))
        {
            pointer.Move(camera.WorldToScreenPoint(Stage.GetPosition(c)));
            Host.Step(3);
        }
    }

    public void Release()
    {
        Game.Backend.Pointer.Up();
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
