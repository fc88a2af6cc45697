using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>The screen component at the root of a themed screen's template.</summary>
public abstract class BaseUI : Component
{
    /// <summary>Paints the screen's positive accents.</summary>
    public abstract void SetPositive(Rgba color);

    /// <summary>Paints the screen's negative accents.</summary>
    public abstract void SetNegative(Rgba color);

    /// <summary>Gives the screen's canvas the camera and puts it on the "UI" sorting layer.</summary>
    public void SetCamera(Camera camera)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.WorldCamera = camera;
        canvas.SortingLayerName = SortingLayers.UI;
    }
}
