using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch), sampled once per frame. A press and release
/// inside one frame is reported as Began in that frame and Ended in the next, so no tap is lost.
/// </summary>
public sealed class Pointer
{
    private bool _wasDown;
    private bool _pendingEnd;
    private bool _consumed;

    public PointerPhase Phase { get; private set; }
    public Vec2 Position { get; private set; }
    public Vec2 Delta { get; private set; }

    /// <summary>True while down (Began, Stationary, Moved).</summary>
    public bool IsDown => Phase is PointerPhase.Began or PointerPhase.Stationary or PointerPhase.Moved;

    /// <summary>
    /// True from the frame a press was taken by the UI until the frame it ends (that one included): the
    /// world's touch handling leaves such a press alone.
    /// </summary>
    public bool IsConsumed => _consumed;

    /// <summary>Marks the current press as taken (the UI calls this on the frame it began).</summary>
    public void Consume()
    {
        if (IsDown || Phase == PointerPhase.Ended) _consumed = true;
    }

    public void Sample(PointerSample s)
    {
        // A press stays taken through its Ended frame; the next one starts free.
        if (Phase is PointerPhase.None or PointerPhase.Ended) _consumed = false;
        var prev = Position;
        Position = s.Position;
        Delta = Position - prev;
        if (_pendingEnd)
        {
            _pendingEnd = false;
            _wasDown = false;
            Phase = PointerPhase.Ended;
            return;
        }
        if (s.IsDown)
        {
            Phase = !_wasDown ? PointerPhase.Began : (Delta == Vec2.Zero ? PointerPhase.Stationary : PointerPhase.Moved);
            if (!_wasDown) Delta = Vec2.Zero;
            _wasDown = true;
        }
        else if (_wasDown)
        {
            _wasDown = false;
            Phase = PointerPhase.Ended;
        }
        else if (s.PressedSinceLast)
        {
            // Pressed and released between two samples: report the tap over two frames.
            Phase = PointerPhase.Began;
            Delta = Vec2.Zero;
            _wasDown = true;
            _pendingEnd = true;
        }
        else
        {
            Phase = PointerPhase.None;
        }
    }
}
