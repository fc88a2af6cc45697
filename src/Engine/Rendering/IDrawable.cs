namespace Engine.Rendering;

/// <summary>A world-space component that the renderer draws by sorting order, then depth.</summary>
public interface IDrawable
{
    int SortingOrder { get; }
    float SortDepth { get; }
    bool IsVisible { get; }

    /// <summary>
    /// On the "OverUI" sorting layer: drawn after the canvases of the layers below it and before the
    /// canvases on "OverUI" itself, so world effects can show over the screens yet stay under full-window overlays.
    /// </summary>
    bool IsOverUI => false;
}
