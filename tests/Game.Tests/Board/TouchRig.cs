using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Board;
using Game.Screens;

namespace Game.Tests.Board;

/// <summary>
/// Touch sampling on the real command queue (with recording handlers) and the real camera service over a
/// main camera placed as the game scene places it.
/// </summary>
internal sealed class TouchRig : IDisposable
{
    public CommandQueueRig Queue { get; } = new();
    public Camera MainCamera { get; }
    public CameraController Camera { get; }
    public TouchController Touch { get; }
    public ScriptedPointer Pointer => ((HeadlessBackend)Queue.Host.Backend).Pointer;

    public TouchRig()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vec3(4.5f, 6.3f, -10f);
        MainCamera = go.AddComponent<Camera>();
        MainCamera.OrthographicSize = 9.6f;
        Queue.Host.Render.MainCamera = MainCamera;
        Camera = new CameraController();
        Touch = new TouchController(Camera, Queue.Command);
    }

    /// <summary>Starts play and clears the start's hint from the log.</summary>
    public TouchRig Running()
    {
        Queue.Running();
        return this;
    }

    /// <summary>The touch handler's calls since the last take, without the hint's bookkeeping.</summary>
    public Call[] TakeTouches()
    {
        var calls = Queue.Log.Calls.Where(c => c.Name.StartsWith("OnTouch", StringComparison.Ordinal)).ToArray();
        Queue.Log.Calls.Clear();
        return calls;
    }

    /// <summary>Where the camera puts a screen pixel, on the tiles' plane.</summary>
    public Vec3 World(Vec2 screen)
    {
        var w = MainCamera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0));
        return new Vec3(w.X, w.Y, 10f);
    }

    public void Dispose()
    {
        Touch.Dispose();
        Queue.Dispose();
    }
}
