namespace Engine.Input;

/// <summary>The primary pointer's phase in the current frame.</summary>
public enum PointerPhase
{
    /// <summary>Not touching.</summary>
    None = 0,
    /// <summary>Went down this frame.</summary>
    Began = 1,
    /// <summary>Held down without moving since the last frame.</summary>
    Stationary = 2,
    /// <summary>Held down and moved since the last frame.</summary>
    Moved = 3,
    /// <summary>Went up this frame.</summary>
    Ended = 4,
}
