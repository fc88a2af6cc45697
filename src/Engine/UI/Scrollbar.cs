using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Which way a scrollbar's handle moves as its value grows.</summary>
public enum ScrollbarDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A bar with a handle whose length is <see cref="Size"/> (0..1) of the bar and whose place is
/// <see cref="Value"/>: the handle's anchors are set from both, so a handle of size 1 fills the bar.
/// </summary>
public sealed class Scrollbar : Selectable
{
    private float _size = 0.2f;
    private float _value;
    private RectTransform? _handle;
    private ScrollbarDirection _direction;

    /// <summary>The handle, a child whose anchors the scrollbar drives.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateHandle(); } }

    /// <summary>Handle length as a fraction of the bar, clamped to 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (value == _size) return;
            _size = value;
            UpdateHandle();
        }
    }

    /// <summary>Handle position, 0..1 along <see cref="Direction"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (value == _value) return;
            _value = value;
            UpdateHandle();
        }
    }

    public ScrollbarDirection Direction { get => _direction; set { _direction = value; UpdateHandle(); } }

    private void UpdateHandle()
    {
        if (_handle is null) return;
        var start = _value * (1 - _size);
        var end = start + _size;
        if (_direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom) (start, end) = (1 - end, 1 - start);
        var horizontal = _direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
        _handle.AnchorMin = horizontal ? new Vec2(start, 0) : new Vec2(0, start);
        _handle.AnchorMax = horizontal ? new Vec2(end, 1) : new Vec2(1, end);
    }
}
