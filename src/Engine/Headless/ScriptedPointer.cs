using Engine.Input;
using Engine.Mathematics;

namespace Engine.Headless;

/// <summary>
/// Pointer input for the headless backend. Each call sets what the next sampled frames see: the pointer
/// stays down at its last position until <see cref="Up"/>.
/// </summary>
public sealed class ScriptedPointer
{
    private bool _down;
    private bool _pressed;
    private Vec2 _position;

    public bool IsDown => _down;
    public Vec2 Position => _position;

    public void Down(Vec2 screen)
    {
        _down = true;
        _pressed = true;
        _position = screen;
    }

    public void Move(Vec2 screen) => _position = screen;

    public void Up() => _down = false;

    /// <summary>Down and up before the next frame: seen as a tap over two frames.</summary>
    public void Tap(Vec2 screen)
    {
        _position = screen;
        _pressed = true;
        _down = false;
    }

    internal PointerSample Sample()
    {
        var s = new PointerSample(_down, _position, _pressed);
        _pressed = false;
        return s;
    }
}
