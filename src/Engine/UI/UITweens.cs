/*
 * Builds tweens that fade, recolour, move and resize UI parts. Each method hands Tweens.To a
 * getter and a setter closed over the part, with the end value and the seconds, then marks the
 * part as the tween's target. Tweens of one part share that target, so a kill by target reaches
 * them whichever method made them.
 */
using Engine.Mathematics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tweens of UI parts, targeted at the part so that <c>DoKill</c> on it stops them.</summary>
public static class UITweens
{
    public static Tween DoColor(this Graphic graphic, Rgba target, float seconds)
    {
        // Checked here so that a null part throws at the call, not later inside a getter or
        // setter.
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color, c => graphic.Color = c, target, seconds).SetTarget(graphic);
    }

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween DoFade(this Graphic graphic, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, seconds).SetTarget(graphic);
    }

    public static Tween DoFade(this CanvasGroup group, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds).SetTarget(group);
    }

    /// <summary>Moves the anchored position.</summary>
    public static Tween DoAnchorPos(this RectTransform rect, Vec2 target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The getter widens the position to Vec3 and the setter takes back only X and Y, so Z is
        // dropped.
        return Tweens.To(() => (Vec3)rect.AnchoredPosition, v => rect.AnchoredPosition = new Vec2(v.X, v.Y), target, seconds).SetTarget(rect);
    }

    public static Tween DoSizeDelta(this RectTransform rect, Vec2 target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => (Vec3)rect.SizeDelta, v => rect.SizeDelta = new Vec2(v.X, v.Y), target, seconds).SetTarget(rect);
    }

    /// <summary>Tweens the handle size (0..1).</summary>
    public static Tween DoSize(this Scrollbar bar, float size, float seconds)
    {
        ArgumentNullException.ThrowIfNull(bar);
        return Tweens.To(() => bar.Size, s => bar.Size = s, size, seconds).SetTarget(bar);
    }
}
