namespace Engine.Tweening;

/// <summary>How a tween ended: what awaiting it gives.</summary>
public enum TweenEnd
{
    /// <summary>It ran to its end, or was killed with complete: true.</summary>
    Completed,

    /// <summary>It was killed before its end, or its target was destroyed.</summary>
    Killed,
}
