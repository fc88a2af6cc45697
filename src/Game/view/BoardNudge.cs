using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.Progress;

namespace Game.View;

/// <summary>
/// Shows the device's vibration on a desktop: a short punch of the object it sits on (the main camera,
/// so the tiles, lines and grid move together) for as long as the vibration lasts.
/// </summary>
public sealed class BoardNudge : Component
{
    /// <summary>How long the board vibrates when the chain grows.</summary>
    public const int VibrateMs = 50;

    /// <summary>A few pixels on every window size; big enough to feel, too small to lose a tile under the finger.</summary>
    public static readonly Vec3 DefaultPunch = new(0.07f, 0.05f, 0f);

    private Vibration? _vibration;
    private Action<int>? _onVibrated;
    private Tween _nudge;

    public Vec3 Punch { get; set; } = DefaultPunch;

    /// <summary>True while a nudge is moving the object.</summary>
    public bool IsNudging => _nudge.IsActive;

    /// <summary>Vibrates the device for ms unless the player switched vibration off; returns whether it did.</summary>
    public static bool Vibrate(IGlobal global, int ms = VibrateMs)
    {
        if (global.VibrateMute) return false;
        var vibration = Vibration.Current;
        if (vibration is null) return false;
        vibration.Vibrate(ms);
        return true;
    }

    protected override void Awake()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The board nudge needs a running engine host.");
        _vibration = Vibration.For(host);
        _onVibrated = OnVibrated;
        _vibration.Vibrated += _onVibrated;
    }

    private void OnVibrated(int ms)
    {
        if (!IsActiveAndEnabled) return;
        // A nudge still running is finished first: it ends on the rest position, so quick links never drift the view.
        _nudge.Complete();
        _nudge = Transform.DoPunchPosition(Punch, ms / 1000f, vibrato: 2, elasticity: 0.5f);
    }

    protected override void OnDestroy()
    {
        _nudge.Complete();
        if (_vibration is not null && _onVibrated is not null) _vibration.Vibrated -= _onVibrated;
        _vibration = null;
        _onVibrated = null;
    }
}
