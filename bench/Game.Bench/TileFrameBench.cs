/*
 * Measures a frame of the real tile views without starting the whole game. The setup wires a small
 * framework core by hand with assets, node store, fake level and camera, preloads the tiles, lets
 * a StageController lay out the board and starts a pulse on each cell. The benchmark then steps
 * that one host again and again, so the pulses carry on from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.Screens;
using Game.View;
using TestSupport.Fakes;

namespace Game.Bench;

/// <summary>
/// One headless frame of a full 5 × 8 board (40 tiles built from the tile template, grid behind them)
/// with every tile playing the endless hint pulse, a looping punch of its scale.
/// </summary>
[MemoryDiagnoser]
public class TileFrameBench
{
    private EngineHost _host = null!;
    private FrameworkCore _core = null!;
    private AssetLoader _assets = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-tiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // 1080 × 2340 gives the board 8 rows.
        _host = new EngineHost(new HeadlessBackend(1080, 2340), new AppInfo { PersistentDataPath = _dir }, new Logger { MinLevel = LogLevel.Warning }, 1);
        _core = new FrameworkCore();
        _host.Framework = _core;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // The centre of the board in x and y: 5 columns and 8 rows of 1.8 units span 9 × 14.4.
        cam.Transform.Position = new Vec3(4.5f, 7.2f, -10f);
        _host.Render.MainCamera = cam;

        _assets = new AssetLoader(_host.Backend, _dir);
        NodeTemplate.Register(_assets);
        _core.BindInstance<IAssetLoader>(_assets);
        _core.Bind<INode, NodeController>();
        // Grades cycle through 1 to 11 in cell order: cell 0 gets 1, cell 10 gets 11 and cell 11
        // gets 1 again.
        _core.BindInstance<ILevel>(new FakeLevel { Data = Enumerable.Range(0, AdapScreenHelper.Row * ConstGame.Column).Select(i => new NodeDb(i % 11 + 1, ENodeState.ENormal)).ToArray() });
        _core.Bind<ICamera, CameraController>();

        var rows = AdapScreenHelper.Row;
        var preload = _core.Get<INode>().PreLoad(rows * 5, 5, 5, rows);
        // The preload advances with the host's frames, so it is stepped rather than awaited;
        // blocking on the task here would stop those frames.
        if (!_host.StepUntil(() => preload.IsCompleted, 100)) throw new InvalidOperationException("the tiles did not preload");
        var stage = new StageController();
        stage.Init();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < ConstGame.Column; x++)
                stage.HitNode(new CellCoord(x, y), new Vec3(0.1f, 0.1f, 0.1f), 500);
        }

        _host.Step(120);
        // Guards against timing an empty scene: with 8 rows the last frame must have made at least
        // 8 * 5 * 4 = 160 draws.
        if (_host.Render.LastDrawCount < rows * 5 * 4) throw new InvalidOperationException("the board is not drawn");
    }

    [Benchmark]
    public void FrameWithEveryTilePulsing() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The folder is deleted last, once the host and the asset loader that were given its path
        // are disposed.
        _core.Close();
        _host.Dispose();
        _assets.Dispose();
        Directory.Delete(_dir, true);
    }
}
