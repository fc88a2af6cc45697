namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData("bold")]
    [InlineData("regular")]
    public void EveryRequestedGlyphIsPackedAtEveryAtlasSize(string which)
    {
        var backend = window.Window;
        var font = which == "bold" ? window.Bold : window.Regular;
        var face = backend.FindFace(font!.BackendId)!;

        Assert.Equal(FontFace.AtlasSizes.Length, face.Sizes.Count());
        Assert.Empty(face.Unavailable);
        var unpacked = new List<string>();
        foreach (var size in face.Sizes)
        {
            foreach (var cp in Codepoints.Requested)
                if (!face.IsPacked(size, cp)) unpacked.Add($"U+{cp:X4} at {size} px");
        }

        Assert.Empty(unpacked);
    }

    [Fact]
    public void TheSymbolsTheGameDrawsAreRequested()
    {
        foreach (var r in "€ü→×¥£•…✓①".EnumerateRunes())
            Assert.Contains(r.Value, Codepoints.Requested);
    }

    [SkippableFact]
    public void AFileThatIsNoFontFailsToLoadWithItsName()
    {
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "this is not a font");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => window.Window.LoadFont("broken", path));
            Assert.Contains(Path.GetFileName(path), e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
