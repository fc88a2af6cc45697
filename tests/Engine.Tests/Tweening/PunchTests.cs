/*
 * Tests punch tweens, which swing a scale, position or rotation away from its start value and
 * bring it back. The tests start a punch on a game object, step the host, and read the transform
 * to check the size of the swing, its direction and the value it ends on.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PunchTests
{
    /// <summary>
    /// The cases mix one and many swings with zero, partial and full elasticity, as both settings
    /// decide whether the value swings back past its start.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(7, 0.5f)]
    [InlineData(10, 0f)]
    public void APunchStaysWithinItsAmplitudeAndEndsOnItsStartValue(int vibrato, float elasticity)
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var start = new Vec3(1, 1, 1);
        go.Transform.LocalScale = start;
        var punch = new Vec3(0.2f, 0.2f, 0.2f);
        var tween = go.Transform.DoPunchScale(punch, 0.5f, vibrato, elasticity);
        float highest = 1, lowest = 1;
        // Thirty frames are exactly the 0.5 second duration, so the tween must be finished when
        // the loop ends.
        for (var i = 0; i < 30; i++)
        {
            t.Host.Step();
            var s = go.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            // A punch of 0.2 around 1 keeps the scale between 0.8 and 1.2, with a small margin for
            // rounding.
            Assert.InRange(s.X, start.X - punch.X - 1e-5f, start.X + punch.X + 1e-5f);
            highest = MathF.Max(highest, s.X);
            lowest = MathF.Min(lowest, s.X);
        }
        Assert.False(tween.IsActive);
        // Compared without a tolerance: any remainder would add up when the same object is punched
        // again and again.
        Assert.Equal(start, go.Transform.LocalScale);
        Assert.True(highest > 1.15f, $"the first swing should go most of the way out, got {highest}");
        // A single swing stays on the outward side whatever the elasticity, and zero elasticity
        // does so with any number of swings.
        if (elasticity == 0 || vibrato == 1) Assert.True(lowest >= 1f - 1e-6f, $"no swing back past the start, got {lowest}");
        else Assert.True(lowest < 0.99f, $"elastic swings go back past the start, got {lowest}");
    }

    [Fact]
    public void AnEndlessPunchRestartsFromItsStartValueEveryLoopWithoutDrifting()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        // A loop count of -1 repeats until the tween is killed.
        var tween = go.Transform.DoPunchScale(new Vec3(0.1f, 0.1f, 0.1f), 0.5f, 1, 0).SetLoops(-1);
        for (var loop = 1; loop <= 40; loop++)
        {
            // Half a loop. Forty full loops give a small error per loop the chance to grow until
            // the range or the boundary check catches it.
            t.Host.Step(15);
            Assert.InRange(go.Transform.LocalScale.X, 1.05f, 1.1f + 1e-5f); // half-way out
            t.Host.Step(15);
            Assert.Equal(1f, go.Transform.LocalScale.X, 4); // back at the start at every boundary
        }
        Assert.True(tween.IsActive);
        go.Transform.LocalScale = Vec3.One;
        // Completing an endless tween must also settle on the start value, not on the peak of a
        // swing.
        tween.Kill(complete: true);
        Assert.Equal(Vec3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void PositionAndRotationPunchesReturnExactlyToWhereTheyStarted()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        go.Transform.LocalPosition = new Vec3(0.9f, 2.7f, 10);
        go.Transform.LocalEulerAngles = new Vec3(0, 0, 15);
        // Both punches run on one transform at the same time and must leave each other's property
        // alone.
        go.Transform.DoPunchPosition(new Vec3(0, -0.16f, 0), 0.33f, 1, 0);
        go.Transform.DoPunchRotation(new Vec3(0, 90, 0), 0.33f, 1, 0);
        // Half of the 0.33 seconds, near the peak: Y is heading for 2.7 - 0.16 = 2.54 and the
        // angle for 90, so the limits of 2.6 and 60 leave some room.
        t.Host.StepMs(165);
        Assert.True(go.Transform.LocalPosition.Y < 2.7f - 0.1f);
        Assert.True(go.Transform.LocalEulerAngles.Y > 60);
        t.Host.StepMs(165);
        Assert.Equal(new Vec3(0.9f, 2.7f, 10), go.Transform.LocalPosition);
        Assert.Equal(new Vec3(0, 0, 15), go.Transform.LocalEulerAngles);
    }
}
