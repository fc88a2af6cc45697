using Engine.SceneGraph;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>How a canvas scaler fits the reference resolution into the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference rectangle fits in the window (the smaller of the two ratios): nothing is cut off.</summary>
    Expand = 1,
    /// <summary>The reference rectangle covers the window (the larger ratio).</summary>
    Shrink = 2,
}

/// <summary>
/// Sizes its canvas so that a layout made for <see cref="ReferenceResolution"/> looks the same in any
/// window: the canvas's scale factor is window pixels per reference pixel.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vec2 _reference = new(1080, 1920);
    private ScreenMatchMode _mode = ScreenMatchMode.Expand;
    private float _match;

    /// <summary>The resolution the layout is designed at (1080 × 1920 by default).</summary>
    public Vec2 ReferenceResolution { get => _reference; set { _reference = value; Changed(); } }

    /// <summary>Expand by default: a portrait window taller than the reference matches its width, a wider one its height.</summary>
    public ScreenMatchMode MatchMode { get => _mode; set { _mode = value; Changed(); } }

    /// <summary>0 matches the width, 1 the height, in between blends them (in the logarithm, as usual).</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Changed(); } }

    /// <summary>Window pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (_reference.X <= 0 || _reference.Y <= 0 || width <= 0 || height <= 0) return 1f;
        var sx = width / _reference.X;
        var sy = height / _reference.Y;
        return _mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match)),
        };
    }

    private static void Changed() => UISystem.Current?.NoteChanged(relayout: true);
}
