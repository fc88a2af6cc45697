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

    public PointerPhase Phase { get; private set; }
    public Vec2 Position { get; private set; }
    public Vec2 Delta { get; private set; }

    /// <summary>True while down (Began, Stationary, Moved).</summary>
    public bool IsDown => Phase is PointerPhase.Began or PointerPhase.Stationary or PointerPhase.Moved;

    public void Sample(PointerSample s)
    {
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
