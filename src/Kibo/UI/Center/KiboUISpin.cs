using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>A spinner: turns its object clockwise by <see cref="rotateSpeed"/> degrees per second while it is shown.</summary>
public sealed class KiboUISpin : Component
{
    public float rotateSpeed = 300f;

    private EngineHost? host;
    private Action? tick;

    protected override void Awake()
    {
        host = EngineHost.Current;
        tick = Spin;
        host?.Updates.Register(tick);
    }

    private void Spin()
    {
        if (!IsActiveAndEnabled || host is null) return;
        // About the negative forward axis: clockwise on the screen, where z rotation turns counterclockwise.
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vec3(e.X, e.Y, e.Z - rotateSpeed * host.Clock.DeltaTime);
    }

    protected override void OnDestroy()
    {
        if (tick is not null) host?.Updates.Unregister(tick);
    }
}
