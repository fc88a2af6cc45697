using Engine.Mathematics;

namespace Engine.Input;

/// <summary>What a backend reports of the primary pointer at the start of a frame.</summary>
/// <param name="IsDown">The left button or the first touch is down.</param>
/// <param name="Position">Screen pixels, origin top left, y down.</param>
/// <param name="PressedSinceLast">A press happened since the last sample, even if it was released again.</param>
public readonly record struct PointerSample(bool IsDown, Vec2 Position, bool PressedSinceLast = false);
