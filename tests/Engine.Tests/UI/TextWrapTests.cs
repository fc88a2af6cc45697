using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Word wrap of UI texts. The headless backend measures 0.55 × the pixel size per character, so a 40-unit
/// text in a 440-unit box holds 20 characters a line.
/// </summary>
public class TextWrapTests
{
    [Theory]
    [InlineData(true, "Incorrect email address format. It should be user@example.com",
        "Incorrect email\naddress format. It\nshould be\nuser@example.com")]
    // Line breaks of the text stay, a carriage return before one is dropped, and a short line is left alone.
    [InlineData(true, "Your request is in.\r\nreview-1234567890abcdef", "Your request is in.\nreview-1234567890abcdef")]
    [InlineData(true, "Fits on one line", "Fits on one line")]
    [InlineData(false, "Incorrect email address format. It should be user@example.com",
        "Incorrect email address format. It should be user@example.com")]
    public void AWrappingTextIsDrawnInLinesThatFitItsBoxWhileItsValueStaysAsSet(bool wrap, string value, string drawn)
    {
        using var f = new UIFixture();
        var rt = UIFixture.At(f.Canvas.RectTransform, "Msg", 540, 500, 440, 300);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.WordWrap = wrap;
        text.Value = value;

        f.Frame();

        Assert.Equal(drawn, Assert.Single(f.Texts).Text);
        Assert.Equal(value, text.Value);
    }

    [Fact]
    public void ANewValueOrAWiderBoxIsWrappedAgain()
    {
        using var f = new UIFixture();
        var rt = UIFixture.At(f.Canvas.RectTransform, "Msg", 540, 500, 440, 300);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.WordWrap = true;
        text.Value = "one two three four five six";
        f.Frame();
        Assert.Equal("one two three four\nfive six", Assert.Single(f.Texts).Text);

        text.Value = "seven eight nine ten eleven";
        f.Frame();
        Assert.Equal("seven eight nine ten\neleven", Assert.Single(f.Texts).Text);

        rt.SizeDelta = new Engine.Mathematics.Vec2(880, 300);
        f.Frame();
        Assert.Equal("seven eight nine ten eleven", Assert.Single(f.Texts).Text);
    }
}
