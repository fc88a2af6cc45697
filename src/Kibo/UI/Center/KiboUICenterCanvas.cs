using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// Pins the list variant's top bar to the top of the window, whatever its shape: the bar's centre 80 pixels
/// below the top edge, its return button 60 pixels from the left edge.
/// </summary>
public sealed class KiboUICenterCanvas : Component
{
    public const float TopOffset = 80f;
    public const float ReturnButtonX = 60f;

    protected override void Start()
    {
        var backend = EngineHost.Current?.Backend;
        var top = Transform.Find("MulitTarget/Top")?.GameObject;
        if (backend is null || top is null) return;
        // Window pixels are the canvas's world: it has no camera, y grows upwards.
        var topRect = RectTransform.Of(top);
        topRect.WorldPosition = new Vec3(backend.ScreenWidth / 2, backend.ScreenHeight - TopOffset, 0);
        var back = top.Transform.Find("ReturnButton")?.GameObject;
        if (back is null) return;
        var backRect = RectTransform.Of(back);
        var p = backRect.WorldPosition;
        backRect.WorldPosition = new Vec3(ReturnButtonX, p.Y, p.Z);
    }
}
