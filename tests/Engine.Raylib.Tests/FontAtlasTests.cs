/*
 * Tests the glyph atlases behind the window backend's text: which characters are packed at which
 * size, whether an atlas rasterised on another thread equals the library's own, and how the text
 * looks once drawn. Tests that draw or upload share one window through the fixture. They reach a
 * font's atlases by passing its BackendId to FindFace, or build a GlyphAtlas straight from a font
 * file. An atlas made by Rasterise stays pending until Upload is called on the window's thread,
 * while Load returns one with its texture in place. Glyphs in an atlas are addressed by their
 * position in the code point array it was built from.
 */
using System.Text;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Rendering;
using KiboNS;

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

        // The loop below covers just the sizes the face holds, so a size absent from it would go
        // unnoticed without this count.
        Assert.Equal(FontFace.AtlasSizes.Length, face.Sizes.Count());
        Assert.Empty(face.Unavailable);
        // Failures are gathered and asserted once, so that one run names every missing glyph with
        // its size.
        var unpacked = new List<string>();
        foreach (var size in face.Sizes)
        {
            foreach (var cp in face.Requested)
                if (!face.IsPacked(size, cp)) unpacked.Add($"U+{cp:X4} at {size} px");
        }

        Assert.Empty(unpacked);
    }

    [SkippableTheory]
    [InlineData("Comfortaa-Bold.ttf", 16)]
    [InlineData("Comfortaa-Bold.ttf", 64)]
    [InlineData("Comfortaa-Bold.ttf", 256)]
    [InlineData("DejaVuSans-Bold.ttf", 32)]
    public void AnAtlasRasterisedOffTheWindowThreadIsTheLibrarysOwn(string file, int size)
    {
        // Read for its effect alone: the texture uploads below need an open window.
        _ = window.Window;
        var path = Path.Combine(WindowFixture.AssetRoot, "fonts", file);
        // Both atlases get this same array, so index i means the same character in each. The bound
        // keeps code points below U+2000, which leaves out € (U+20AC) and → (U+2192).
        int[] cps = [.. Codepoints.Requested.Where(c => c < 0x2000)];
        using var own = GlyphAtlas.Load(path, size, cps)!;
        // Task.Run moves the rasterising to a pool thread; blocking on the result brings control
        // back here, so that Upload runs on the test's own thread.
        using var rasterised = Task.Run(() => GlyphAtlas.Rasterise(File.ReadAllBytes(path), size, cps)).GetAwaiter().GetResult()!;
        Assert.True(rasterised.IsPending);
        Assert.True(rasterised.Upload());

        Assert.Equal(own.GlyphCount, rasterised.GlyphCount);
        Assert.Equal(own.Font.GlyphPadding, rasterised.Font.GlyphPadding);
        for (var i = 0; i < cps.Length; i++)
        {
            Assert.Equal(own.Rect(i), rasterised.Rect(i));
            var (a, b) = (own.Glyph(i), rasterised.Glyph(i));
            Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
        }
        // Reads both textures back from graphics memory, so that the comparison covers what was
        // really uploaded. These images are separate native copies, which is why the finally block
        // unloads them.
        var ownImage = Raylib_cs.Raylib.LoadImageFromTexture(own.Font.Texture);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(rasterised.Font.Texture);
        try
        {
            // The loops take their bounds from one image and read both, so the sizes have to agree
            // first.
            Assert.Equal((ownImage.Width, ownImage.Height), (image.Width, image.Height));
            var differing = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    if (!Raylib_cs.Raylib.GetImageColor(ownImage, x, y).Equals(Raylib_cs.Raylib.GetImageColor(image, x, y))) differing++;
                }
            }
            Assert.Equal(0, differing);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ownImage);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [SkippableTheory]
    [InlineData("Comfortaa-Bold.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("WenQuanYiMicroHei-Subset.ttf")]
    public void AnAtlasIsPackedOffTheWindowThreadExactlyWhenTheLibraryPacksIt(string file)
    {
        _ = window.Window;
        var path = Path.Combine(WindowFixture.AssetRoot, "fonts", file);
        var bytes = File.ReadAllBytes(path);
        // The whole common set overflows the library's estimate at some small sizes; a few glyphs never do.
        int[][] sets = [[.. Codepoints.Requested], [.. Codepoints.Requested.Take(40)]];
        // Every size from 9 to 48, then sizes around 64, 128 and 256.
        int[] sizes = [.. Enumerable.Range(9, 40), 63, 64, 65, 96, 127, 128, 129, 130, 200, 256, 257];
        var disagreements = new List<string>();
        var libraryFailures = 0;
        foreach (var cps in sets)
        {
            foreach (var size in sizes)
            {
                using var own = GlyphAtlas.Load(path, size, cps)!;
                using var ours = GlyphAtlas.Rasterise(bytes, size, cps)!;
                // A glyph the font does not have counts as packed here; only one that exists but
                // found no room marks the library's atlas as failed.
                var libraryPacked = Enumerable.Range(0, cps.Length).All(i => own.IsPacked(i) || own.IsMissing(i));
                // Nothing is uploaded in this test, so a pending atlas means the packing
                // succeeded, and one that is not pending was refused.
                var oursPacked = ours.IsPending;
                if (!libraryPacked) libraryFailures++;
                // When only the last glyph overflows, the library leaves its rectangle unset (whatever the memory held)
                // and draws it from there: refusing that atlas is the sound answer.
                int[] widths = [.. Enumerable.Range(0, cps.Length).Select(i => ours.IsPending ? (int)ours.Rect(i).Width : ours.Glyph(i).Image.Width)];
                // The slice drops the last width. If the remaining glyphs pack although the atlas
                // was refused, only the last one overflowed, and the pair is left out of the
                // comparison. The widths come from the packed rectangles, or from the glyph images
                // when there are none.
                if (!oursPacked && GlyphAtlas.LibraryPacks(widths.AsSpan(0, widths.Length - 1), size, GlyphAtlas.Padding, out _, out _)) continue;
                if (libraryPacked != oursPacked) disagreements.Add($"{cps.Length} glyphs at {size} px: the library packs {libraryPacked}, off the thread {oursPacked}");
            }
        }

        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
        // Agreement proves little if everything fits, so the two larger fonts must overflow at
        // least once. The count is raised before the skip above, so skipped pairs are included.
        if (file != "WenQuanYiMicroHei-Subset.ttf") Assert.True(libraryFailures > 0, "no size overflowed, so the test shows nothing about overflows");
    }

    [SkippableTheory]
    [InlineData(14f)]
    [InlineData(40f)]
    [InlineData(150f)]
    [InlineData(300f)]
    public void ASizeFirstDrawnAfterTheFontLoadedDrawsAsOneUploadedBetweenFrames(float size)
    {
        var backend = window.Window;
        var path = Path.Combine(WindowFixture.AssetRoot, "fonts", "Comfortaa-Bold.ttf");
        // The same file is loaded under two keys to get two separate fonts: this one is left alone
        // until it is drawn, the other has its sizes uploaded beforehand.
        var drawnFirst = backend.LoadFont("first use", path);
        var uploaded = backend.LoadFont("uploaded", path);
        var face = backend.FindFace(uploaded.BackendId)!;
        var uploads = 0;
        while (face.UploadNext()) uploads++;
        TextDraw At(int fontId) => new() { Text = "2048 €→ü", FontId = fontId, X = 180, Y = 320, PixelSize = size, Color = Rgba.White };

        using var first = window.Draw(Rgba.Black, b => b.DrawText(At(drawnFirst.BackendId)));
        using var later = window.Draw(Rgba.Black, b => b.DrawText(At(uploaded.BackendId)));

        // One upload for each size shows that the loop went through the whole face before anything
        // was drawn with it.
        Assert.Equal(face.Sizes.Count(), uploads);
        // Two blank pictures would match as well, so the text must be visible. The tolerance of 90
        // accepts channels from 165 up, which takes in softened edges.
        Assert.NotNull(first.BoundsOf(Rgba.White, tolerance: 90));
        var differing = 0;
        for (var y = 0; y < first.Height; y++)
        {
            for (var x = 0; x < first.Width; x++)
                if (!first.Pixel(x, y).Equals(later.Pixel(x, y))) differing++;
        }
        Assert.Equal(0, differing);
    }

    [SkippableFact]
    public void TheLibrarysMessagesPrintAsItsOwnButNoneComeFromAThreadRasterisingFonts()
    {
        _ = window.Window;
        var bytes = File.ReadAllBytes(Path.Combine(WindowFixture.AssetRoot, "fonts", "Comfortaa-Bold.ttf"));
        // Console.Out belongs to the whole process, so the writer is kept here and put back even
        // when an assertion fails.
        var console = Console.Out;
        using var printed = new StringWriter();
        Console.SetOut(printed);
        try
        {
            // The positive control: it proves that library messages reach the redirected console.
            // Without it the two absence checks would also pass if nothing were ever printed.
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "said on the window's thread");
            // Waiting ensures that the message, if it were let through, is already in the text
            // when that is read.
            Task.Run(() => LibraryLog.Quietly(() => Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "said on a quiet thread"))).Wait();
            // Accented capitals are taller than the 16 px size: the library warns about each of them.
            using var atlas = Task.Run(() => LibraryLog.Quietly(() => GlyphAtlas.Rasterise(bytes, 16, [.. Codepoints.Requested]))).GetAwaiter().GetResult();
            Assert.NotNull(atlas);
        }
        finally
        {
            Console.SetOut(console);
        }

        var text = printed.ToString();
        Assert.Contains("WARNING: said on the window's thread", text);
        Assert.DoesNotContain("quiet thread", text);
        Assert.DoesNotContain("FONT:", text);
    }

    [Fact]
    public void TheSymbolsTheGameDrawsAreRequested()
    {
        // Runes are whole code points, the same unit as Codepoints.Requested, whereas chars would
        // split a character beyond U+FFFF in two.
        foreach (var r in "€ü→×¥£•…✓①".EnumerateRunes())
            Assert.Contains(r.Value, Codepoints.Requested);
    }

    [SkippableFact]
    public void AFileThatIsNoFontFailsToLoadWithItsName()
    {
        // The random part keeps runs at the same time from sharing a file, and makes the name
        // looked for in the message unmistakable.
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

    /// <summary>Every character of the SDK's Chinese table and of the served configuration's Chinese texts.</summary>
    private static SortedSet<int> ChineseTextCodepoints()
    {
        var texts = new List<string>(KiboLanguage.config[KIBO_LANGUAGE.zh].Values);
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-config.json")));
        // Entries without a "zh" text are passed over rather than failing the test.
        foreach (var entry in config.RootElement.GetProperty("text_map").EnumerateObject())
            if (entry.Value.TryGetProperty("zh", out var zh)) texts.Add(zh.GetString()!);
        // The set drops repeated characters and keeps them in code point order, so a failure lists
        // them sorted.
        var cps = new SortedSet<int>();
        foreach (var r in texts.SelectMany(t => t.EnumerateRunes()))
            if (!Rune.IsWhiteSpace(r)) cps.Add(r.Value);
        return cps;
    }

    [SkippableTheory]
    [InlineData("bold")]
    [InlineData("regular")]
    public void EveryChineseTextHasItsGlyphsAtEveryAtlasSize(string which)
    {
        var font = which == "bold" ? window.Bold : window.Regular;
        var face = window.Window.FindFace(font!.BackendId)!;
        var cps = ChineseTextCodepoints();
        // Shows that the texts were really collected; an empty set would pass the check below.
        Assert.Contains('兑', cps);

        // A character missing here is one the subset script was not rerun for.
        var lacking = cps.Where(cp => face.Sizes.Any(size => !face.IsPacked(size, cp))).Select(cp => $"U+{cp:X4} {char.ConvertFromUtf32(cp)}");

        // The query is lazy and runs here. A character is listed once even if several sizes lack
        // it.
        Assert.Empty(lacking);
    }

    [SkippableTheory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(200)]
    public void ChineseGlyphsAreDrawnAtTheSizeOfTheTextAndCentredLikeIt(float size)
    {
        var fontId = window.Bold!.BackendId;
        TextDraw At(string s) => new() { Text = s, FontId = fontId, X = 180, Y = 320, PixelSize = size, Color = Rgba.White };
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(At("兑换")));

        var (l, t, r, bottom) = shot.BoundsOf(Rgba.White, tolerance: 90) ?? throw new Xunit.Sdk.XunitException("nothing was drawn");
        // The allowance grows with the text: 4 px at size 20, 8 at 60 and 22 at 200.
        var slack = 2 + size * 0.1f;
        Assert.InRange((t + bottom) / 2f, 320 - slack, 320 + slack);
        Assert.InRange((l + r) / 2f, 180 - slack, 180 + slack);
        // Two ideographs of about an em each, not two '?' of half an em.
        Assert.InRange(r - l, size * 1.4f, size * 2.4f);
        Assert.InRange(bottom - t, size * 0.65f, size * 1.2f);
        // Swapping the characters must not change the width, as both should advance by the same
        // amount.
        Assert.Equal(window.Window.MeasureText(fontId, "兑换", size).X, window.Window.MeasureText(fontId, "换兑", size).X, 0.01f);
        // If missing glyphs were replaced by '?', both strings would measure the same, so the
        // clear margin of 1.5 rules that out.
        Assert.True(window.Window.MeasureText(fontId, "兑换", size).X > window.Window.MeasureText(fontId, "??", size).X * 1.5f);
    }

    [Fact]
    public void AFallbackFaceListsTheCharactersBeyondTheCommonSetThatItIsFor()
    {
        var dir = Directory.CreateTempSubdirectory("fallback-list-").FullName;
        try
        {
            // The list holds a space, line breaks, a repeated 兑 and €, which is already in the
            // common set; none of these may show up in the result.
            File.WriteAllText(Path.Combine(dir, "Listed.txt"), "兑换 \n€兑\n");

            // The path given is the font's, which need not exist: the characters come from the
            // .txt file of the same name beside it.
            Assert.Equal(['兑', '换'], Codepoints.ListedBy(Path.Combine(dir, "Listed.ttf")));
            // A font without a list yields no characters instead of an error.
            Assert.Empty(Codepoints.ListedBy(Path.Combine(dir, "Unlisted.ttf")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
