using Engine.Mathematics;
using Engine.Threading;
using Engine.Tweening;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// A switch row: label and icon, and a track ("Toggle") whose ball slides to x = -36 (closed) or +36
/// (open) over 333 ms while the button ignores taps.
/// </summary>
public class SimpleToggle : LabelButton
{
    /// <summary>Local x of the ball when closed; open is its negative.</summary>
    public const float BallX = 36f;
    public const int TweenMs = 333;

    private Image? _close;
    private Image? _open;
    private Image? _ball;
    // Only the latest tween may finish the switch: an earlier one that ends later must not undo it.
    private int _tweenVersion;

    public Image? M_Close => _close ??= Part<Image>("Toggle/Close");

    public Image? M_Open => _open ??= Part<Image>("Toggle/Open");

    public Image? M_Ball => _ball ??= Part<Image>("Toggle/Ball");

    /// <summary><see cref="LabelButton.Show"/>, then slides to closed when toggle is true, open otherwise.</summary>
    public void Show(string text, Rgba color, Rgba color2, bool toggle)
    {
        Show(text, color, color2);
        if (toggle) _ = CloseTween();
        else _ = OpenTween();
    }

    public Task CloseTween() => Slide(-BallX, closed: true);

    public Task OpenTween() => Slide(BallX, closed: false);

    private async Task Slide(float x, bool closed)
    {
        var version = ++_tweenVersion;
        if (M_Self is { } self) self.Interactable = false;
        if (M_Ball is { } ball)
        {
            var t = ball.Transform;
            t.DoKill();
            var p = t.LocalPosition;
            _ = t.DoLocalMove(new Vec3(x, p.Y, p.Z), TweenMs / 1000f);
        }
        await Wait.Delay(TweenMs);
        if (version != _tweenVersion || IsDestroyed) return;
        if (M_Close is { } c) c.Enabled = closed;
        if (M_Open is { } o) o.Enabled = !closed;
        if (M_Self is { } b) b.Interactable = true;
    }
}
