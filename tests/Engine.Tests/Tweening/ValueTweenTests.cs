/*
 * Checks tweens on values other than transforms: the colours of sprites and labels, and plain
 * variables reached through a getter and a setter. Both tests start several tweens at once on one
 * host and read the values back at moments picked between their end times.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void ColourTweensReachTheirColourAndFadesChangeOnlyTheAlpha()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var sprite = go.AddComponent<SpriteRenderer>();
        var label = go.AddComponent<TextLabel>();
        var back = new GameObject("back").AddComponent<SpriteRenderer>();
        sprite.Color = Rgba.FromHex("#5a8fcf");
        label.Color = Rgba.FromHex("#ffffff");
        // Starts transparent but keeps its colour channels, so the check at the end shows that the
        // fade raised the alpha and left them alone.
        back.Color = Rgba.FromHex("#102030").WithAlpha(0);
        var red = Rgba.FromHex("#e0403a");
        sprite.DoColor(red, 0.3f);
        label.DoFade(0.25f, 0.3f);
        back.DoFade(1f, 1f);
        // The delay keeps two tweens on the same label apart: the fade ends at 0.3 s and this one
        // starts at 0.5 s. The label is therefore still white when its alpha is checked.
        var labelColour = label.DoColor(Rgba.Black, 1f).SetDelay(0.5f);

        t.Host.StepMs(150);
        Assert.NotEqual(red, sprite.Color);
        t.Host.StepMs(150);
        Assert.Equal(red, sprite.Color);
        Assert.Equal(new Rgba(1, 1, 1, 0.25f), label.Color);
        t.Host.StepMs(700);
        Assert.Equal(Rgba.FromHex("#102030"), back.Color);
        // At 1 s the colour tween is half-way through its second, so Black can only come from
        // completing it.
        labelColour.Kill(complete: true);
        Assert.Equal(Rgba.Black, label.Color);
    }

    [Fact]
    public void GetterSetterTweensDriveAnyValue()
    {
        using var t = new TestHost();
        float handle = 0.2f;
        var anchored = new Vec3(-36, 0, 0);
        var tint = Rgba.White;
        var updates = 0;
        Tweens.To(() => handle, v => handle = v, 0.5f, 0.3f).OnUpdate(() => updates++);
        Tweens.To(() => anchored, v => anchored = v, new Vec3(36, 0, 0), 0.333f).SetEase(Ease.Linear);
        Tweens.To(() => tint, v => tint = v, Rgba.Clear, 0.2f);
        t.Host.Step(6);
        // Six frames are 0.1 s of 0.333 s, and the way from -36 to 36 is 72 long, which gives
        // about -14.38.
        Assert.Equal(-36f + 72f * 0.1f / 0.333f, anchored.X, 3);
        t.Host.StepMs(240);
        Assert.Equal(0.5f, handle);
        Assert.Equal(new Vec3(36, 0, 0), anchored);
        Assert.Equal(Rgba.Clear, tint);
        Assert.Equal(18, updates); // every frame of the 0.3 s tween, the final one included
    }
}
