using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.Screens;
using Game.View;
using TestSupport;
using TestSupport.Fakes;

namespace Game.Tests.View;

/// <summary>
/// A headless host at 60 frames a second with a framework core and the tile template registered; it can
/// make loose tiles, a preloaded node store, or a whole board built by <see cref="StageController.Init"/>.
/// </summary>
internal sealed class TileRig : IDisposable
{
    private readonly TestHost _fixture;

    public EngineHost Host => _fixture.Host;
    public FrameworkCore Core { get; }
    public AssetLoader Assets { get; }
    public MemoryLogSink LogLines => _fixture.Log;
    public FakeLevel Level { get; } = new();
    public RecordingCamera Camera { get; } = new();

    public TileRig(float frameSeconds = 1f / 60f)
    {
        _fixture = new TestHost(seed: 7, folder: "tile-rig-", frameSeconds: frameSeconds, minLevel: LogLevel.Info);
        Core = new FrameworkCore();
        Host.Framework = Core;
        Assets = new AssetLoader(Host.Backend, _fixture.DataDir);
        NodeTemplate.Register(Assets);
        Core.BindInstance<IAssetLoader>(Assets);
        Core.Bind<INode, NodeController>();
        Core.BindInstance<ILevel>(Level);
        Core.BindInstance<ICamera>(Camera);
    }

    /// <summary>A tile straight from the template, shown with grade p.</summary>
    public Node Tile(int p = 3, ENodeState state = ENodeState.ENormal)
    {
        var node = Assets.Load(NodeTemplate.Key).Instantiate().GetComponent<Node>()!;
        node.Show(state, p, 0, 0);
        return node;
    }

    /// <summary>The node store, preloaded for a board of column × row cells.</summary>
    public NodeController Store(int column = 5, int row = 7)
    {
        var store = (NodeController)Core.Get<INode>();
        Finish(store.PreLoad(column * row, 5, column, row));
        return store;
    }

    /// <summary>A board built the way start-up does it, from the level's data (sized for <see cref="AdapScreenHelper.Row"/>).</summary>
    public StageController Stage(params NodeDb[] data)
    {
        Level.Data = data;
        Store(ConstGame.Column, AdapScreenHelper.Row);
        var stage = new StageController();
        stage.Init();
        return stage;
    }

    /// <summary>Steps frames until the task has finished, then surfaces its exception if any.</summary>
    public void Finish(Task task, int maxFrames = 600)
    {
        Assert.True(Host.StepUntil(() => task.IsCompleted, maxFrames), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    public static NodeDb[] Board(int cells, Func<int, NodeDb> cell) => Enumerable.Range(0, cells).Select(cell).ToArray();

    public void Dispose()
    {
        Core.Close();
        _fixture.Dispose();
        Assets.Dispose();
    }
}

/// <summary>A camera service that only records the view box it was fitted to.</summary>
internal sealed class RecordingCamera : ICamera
{
    public List<Bounds> Fitted { get; } = [];

    public void Init(Bounds view) => Fitted.Add(view);

    public Engine.Rendering.Camera UICamera => throw new NotSupportedException();
    public Engine.Rendering.Camera MainCamera => throw new NotSupportedException();
    public Vec3 GameScreenToWorldPoint(Vec3 pos) => throw new NotSupportedException();
    public Vec3 UIScreenToWorldPoint(Vec3 pos) => throw new NotSupportedException();
    public Engine.Rendering.Camera GetUICamera() => throw new NotSupportedException();
}
