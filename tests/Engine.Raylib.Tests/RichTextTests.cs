/*
 * Checks which strings a rich text tag matcher accepts at index 0, and the length, close flag and
 * colour it reports. A length of 0 means that no tag starts there.
 */
namespace Engine.Raylib.Tests;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("<color=#ff8000>x", 15, false, "#ff8000")]
    [InlineData("<COLOR=#FF8000>x", 15, false, "#ff8000")]
    [InlineData("<color=#ff800080>x", 17, false, "#ff800080")]
    [InlineData("</color>x", 8, true, null)]
    [InlineData("<color=#ff80>x", 0, false, null)]
    [InlineData("<color=#ff800>x", 0, false, null)]
    [InlineData("<color=#gg8000>x", 0, false, null)]
    [InlineData("<color=red>x", 0, false, null)]
    [InlineData("<color=#ff8000", 0, false, null)]
    [InlineData("<b>x</b>", 0, false, null)]
    [InlineData("a<color=#ff8000>", 0, false, null)]
    public void ATagIsRecognisedOnlyWhenWellFormed(string text, int length, bool isClose, string? colour)
    {
        var n = RichText.Match(text, 0, out var close, out var c);

        Assert.Equal(length, n);
        Assert.Equal(isClose, close);
        // Only opening tags carry a colour to compare. ToHex gives lower case and keeps an alpha
        // pair, so #FF8000 comes back as #ff8000.
        if (colour is not null) Assert.Equal(colour, c.ToHex());
    }
}
