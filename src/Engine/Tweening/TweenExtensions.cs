using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>Starting tweens on transforms, sprites and labels: <c>transform.DoMove(target, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to target.</summary>
    public static Tween DoMove(this Transform transform, Vec3 target, float seconds) =>
        Tweens.Current.Create(TweenProperty.Position, transform, target, seconds);

    public static Tween DoLocalMove(this Transform transform, Vec3 target, float seconds) =>
        Tweens.Current.Create(TweenProperty.LocalPosition, transform, target, seconds);

    public static Tween DoScale(this Transform transform, Vec3 target, float seconds) =>
        Tweens.Current.Create(TweenProperty.LocalScale, transform, target, seconds);

    /// <summary>Scales uniformly to target on every axis.</summary>
    public static Tween DoScale(this Transform transform, float target, float seconds) =>
        Tweens.Current.Create(TweenProperty.LocalScale, transform, new Vec3(target, target, target), seconds);

    /// <summary>Turns the world rotation to euler degrees, interpolating each angle (no wrap to the short way).</summary>
    public static Tween DoRotate(this Transform transform, Vec3 eulerDegrees, float seconds) =>
        Tweens.Current.Create(TweenProperty.Rotation, transform, eulerDegrees, seconds);

    public static Tween DoLocalRotate(this Transform transform, Vec3 eulerDegrees, float seconds) =>
        Tweens.Current.Create(TweenProperty.LocalRotation, transform, eulerDegrees, seconds);

    /// <summary>
    /// Pushes the local position out by punch and lets it swing back: vibrato half-swings, the backward
    /// ones scaled by elasticity (0..1). It ends exactly on the start value.
    /// </summary>
    public static Tween DoPunchPosition(this Transform transform, Vec3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Current.CreatePunch(TweenProperty.PunchPosition, transform, punch, seconds, vibrato, elasticity);

    public static Tween DoPunchScale(this Transform transform, Vec3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Current.CreatePunch(TweenProperty.PunchScale, transform, punch, seconds, vibrato, elasticity);

    /// <summary>Punches the local euler angles (degrees).</summary>
    public static Tween DoPunchRotation(this Transform transform, Vec3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Current.CreatePunch(TweenProperty.PunchRotation, transform, punch, seconds, vibrato, elasticity);

    public static Tween DoColor(this SpriteRenderer sprite, Rgba target, float seconds) =>
        Tweens.Current.Create(TweenProperty.SpriteColor, sprite, target, seconds);

    /// <summary>Tweens only the alpha; the colour channels stay whatever they are at each step.</summary>
    public static Tween DoFade(this SpriteRenderer sprite, float alpha, float seconds) =>
        Tweens.Current.Create(TweenProperty.SpriteAlpha, sprite, new Vec3(alpha, 0, 0), seconds);

    public static Tween DoColor(this TextLabel label, Rgba target, float seconds) =>
        Tweens.Current.Create(TweenProperty.TextColor, label, target, seconds);

    public static Tween DoFade(this TextLabel label, float alpha, float seconds) =>
        Tweens.Current.Create(TweenProperty.TextAlpha, label, new Vec3(alpha, 0, 0), seconds);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Tweens.Current.Kill(transform, complete);

    /// <summary>Kills the tweens of this sprite, label or other component.</summary>
    public static int DoKill(this Component component, bool complete = false) => Tweens.Current.Kill(component, complete);
}
