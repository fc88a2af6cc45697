namespace Engine.Tweening;

/// <summary>What a tween drives; one switch applies it, so starting a tween needs no closure.</summary>
internal enum TweenProperty : byte
{
    None,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    PunchPosition,
    PunchScale,
    PunchRotation,
    SpriteColor,
    SpriteAlpha,
    TextColor,
    TextAlpha,
    Float,
    Vector,
    Color,
    Sequence,
    Callback,
}
