/*
 * Checks the easing curves as plain functions and then the default curve through a real tween. The
 * curves are compared with hand-computed values to five decimals, because single-precision results
 * need not match exactly.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    // Expected values worked out from each curve's formula by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]    // 1 - cos(pi/4)
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]        // 1 - (1 - t)^2
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]       // t^3
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]    // 1 - sqrt(1 - t^2)
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // 1 + 2.70158 (t-1)^3 + 1.70158 (t-1)^2
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]  // 7.5625 (t - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]    // 7.5625 t^2 on the first arc
    public void EachCurveFollowsItsFormulaHalfWay(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// A tween relies on both ends: a curve missing 0 would jump at the start, and one missing 1
    /// would stop short of the target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void ATweenWithoutANamedEaseUsesOutQuad()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        go.Transform.DoLocalMove(new Vec3(1, 0, 0), 1f);
        t.Host.Step(30);
        // Thirty frames are half of the one-second tween, where OutQuad gives 0.75. A linear
        // default would give 0.5, so the two cannot be confused.
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, 3);
    }
}
