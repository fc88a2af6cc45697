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
/// The whole game with its effects and main screen, on a board the test lays out; read-outs of what each
/// pool has out and where.
/// </summary>
internal sealed class EffectRig : IDisposable
{
    public EffectRig(NodeDb[]? board = null, Action<LevelData>? level = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "effect-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SavedGame.Write(dir, board, level);
        Game = new GameFixture(dataDir: dir);
        Game.StartPlay();
        Game.DismissTutorial();
        Core = FrameworkCore.Current!;
        UI = Core.Get<IGameUI>();
        // Start-up preloads the effects before play begins.
        Effects = (EffectController)Core.Get<IEffect>();
    }

    public GameFixture Game { get; }
    public FrameworkCore Core { get; }
    /// <summary>The main screen, whose level bar the fireworks aim at.</summary>
    public IGameUI UI { get; }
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
