using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A typeface rasterised at several atlas sizes, with further faces, tried in order, for the characters it lacks.
/// Text is laid out glyph by glyph from the string itself, so drawing and measuring allocate nothing.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>
    /// A fallback face's file. Above <paramref name="LargestAtlas"/> px the face is not rasterised again: the
    /// larger atlases draw its glyphs scaled up from the largest one it has, which saves the memory and start-up
    /// time of big atlases for a face whose texts are never drawn that large.
    /// </summary>
    public readonly record struct FallbackFile(string Path, int LargestAtlas = int.MaxValue);

    /// <summary>Each text uses the smallest atlas not smaller than its pixel size, so it is never scaled up (below 256 px) nor down by more than half.</summary>
    public static readonly int[] AtlasSizes = [16, 32, 64, 128, 256];

    /// <summary>Distance between the lines of a multi-line text, in em.</summary>
    public const float LineSpacing = 1.2f;

    // A glyph's source: none, the main face, or fallback face (Source - FirstFallback).
    private const byte None = 0, FromMain = 1, FirstFallback = 2;
    private const int MaxTagDepth = 8;

    private static readonly Vector2[] OutlineDirections = BuildDirections(8);

    // A thin outline looks the same from four diagonal copies as from eight, at about half the fill: glyph
    // copies are most of what a board of numbered tiles costs a software rasteriser.
    private static readonly Vector2[] ThinOutlineDirections = BuildDirections(4, 0.5f);

    /// <summary>Outlines up to this many pixels wide are drawn with four copies instead of eight.</summary>
    private const float ThinOutlinePixels = 4f;

    /// <summary>The compiled <see cref="TextShader"/>, while a window is open and it compiled.</summary>
    public static Shader? Shader { get; set; }

    /// <summary>False draws every outline as copies of its glyphs, as without the text shader (for comparing the two).</summary>
    internal static bool OneDrawOutlines { get; set; } = true;

    private readonly List<Level> _levels = [];
    private readonly List<string> _warnings = [];
    private byte[]?[] _fallbackFiles = [];
    private Task? _building;
    private readonly Glyph[] _latin = new Glyph[256];
    private readonly Dictionary<int, Glyph> _others = [];
    private readonly Rgba[] _colours = new Rgba[MaxTagDepth];
    private Glyph _replacement;

    private readonly record struct Glyph(byte Source, int Index);

    private sealed class Level
    {
        public required int Size;
        public required GlyphAtlas Main;
        public required Fallback?[] Fallbacks;
        /// <summary>Middle of a capital, from the top of the line, in atlas pixels: texts centre on it.</summary>
        public float CapMiddle;
        public float Baseline;
        /// <summary>True once its atlases were made textures (or tried to be).</summary>
        public bool Uploaded;
    }

    private sealed class Fallback(GlyphAtlas atlas)
    {
        public GlyphAtlas Atlas { get; } = atlas;
        public float Baseline;
        /// <summary>Scales the face's glyphs so that its capitals are as tall as the main face's.</summary>
        public float Scale = 1f;
    }

    private FontFace(string name) => Name = name;

    public string Name { get; private set; }

    /// <summary>Atlas sizes that loaded with every glyph packed.</summary>
    public IEnumerable<int> Sizes
    {
        get
        {
            Ready();
            return _levels.Select(l => l.Size);
        }
    }

    /// <summary>Requested codepoints that no face has (drawn as "?").</summary>
    public IReadOnlyList<int> Unavailable
    {
        get
        {
            Ready();
            return _unavailable;
        }
    }

    private IReadOnlyList<int> _unavailable = [];

    /// <summary>The codepoints this face was loaded with: <see cref="Codepoints.Requested"/> and those its fallbacks list.</summary>
    public IReadOnlyList<int> Requested
    {
        get
        {
            Ready();
            return _requested;
        }
    }

    private IReadOnlyList<int> _requested = Codepoints.Requested;

    /// <summary>
    /// Loads the face at every atlas size; each fallback face, in order, supplies what the faces before it
    /// lack. A missing fallback file is skipped.
    /// </summary>
    public static FontFace Load(string name, string path, IReadOnlyList<FallbackFile> fallbacks)
    {
        var face = Prepare(path, fallbacks);
        face.Finish(name);
        return face;
    }

    /// <summary>
    /// Starts rasterising the face at every atlas size on worker threads, which need no window: the window's
    /// thread waits for it in <see cref="Finish"/> and turns an atlas into a texture only when a text first
    /// draws at its size (<see cref="UploadNext"/> does the rest between frames).
    /// </summary>
    public static FontFace Prepare(string path, IReadOnlyList<FallbackFile> fallbacks)
    {
        var face = new FontFace(Path.GetFileName(path));
        FallbackFile[] present = [.. fallbacks.Where(f => File.Exists(f.Path))];
        face._building = Task.Run(() => LibraryLog.Quietly(() => face.LoadLevels(path, present)));
        return face;
    }

    /// <summary>Waits until the face is rasterised and names it; throws what rasterising it threw.</summary>
    public void Finish(string name)
    {
        Name = name;
        Ready();
    }

    private void Ready()
    {
        if (_building is not { } building) return;
        _building = null;
        building.GetAwaiter().GetResult();
        // Said here, on the window's thread, under the name the game knows the font by.
        foreach (var w in _warnings) Log.Warning($"font {Name}: {w}");
        _warnings.Clear();
    }

    /// <summary>Uploads the smallest atlas size no text has drawn at yet; false when every size is uploaded.</summary>
    public bool UploadNext()
    {
        if (_building is { IsCompleted: false }) return false;
        Ready();
        foreach (var l in _levels)
        {
            if (l.Uploaded) continue;
            Upload(l);
            return true;
        }
        return false;
    }

    private static void Upload(Level level)
    {
        level.Uploaded = true;
        var ok = level.Main.Upload();
        foreach (var f in level.Fallbacks) ok &= f?.Atlas.Upload() ?? true;
        if (!ok) Log.Warning($"a {level.Size} px glyph atlas could not be made a texture: its glyphs are not drawn");
    }

    /// <summary>The library's small built-in font, for texts drawn before any font is loaded.</summary>
    public static FontFace BuiltIn()
    {
        var face = new FontFace("built-in");
        var atlas = GlyphAtlas.BuiltIn();
        for (var c = 32; c <= 126; c++) face._latin[c] = new Glyph(FromMain, RL.GetGlyphIndex(atlas.Font, c));
        face._replacement = face._latin[Codepoints.Replacement];
        var level = face.MakeLevel(atlas.Size, atlas, []);
        level.Uploaded = true;
        face._levels.Add(level);
        return face;
    }

    private void LoadLevels(string path, FallbackFile[] fallbackFiles)
    {
        // The characters a fallback lists are asked of it (and of the fallbacks after it) only: asking the
        // main face for them too would add empty cells to every one of its atlases, which can tip the
        // library's estimate of the atlas to the next power of two.
        var mainCps = Codepoints.Requested;
        var cpList = new List<int>(mainCps);
        var owners = new List<int>(Enumerable.Repeat(-1, mainCps.Length));
        for (var k = 0; k < fallbackFiles.Length; k++)
        {
            foreach (var cp in Codepoints.ListedBy(fallbackFiles[k].Path))
            {
                if (cpList.Contains(cp)) continue;
                cpList.Add(cp);
                owners.Add(k);
            }
        }
        int[] cps = [.. cpList];
        _requested = cps;
        var probeSize = AtlasSizes[1];
        var notFont = $"{Path.GetFileName(path)} is not a font that can be loaded";
        byte[] mainFile;
        try
        {
            mainFile = IsFontFileName(path) ? File.ReadAllBytes(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{notFont}: {e.Message}", e);
        }
        // The probe alone first: the other sizes are rasterised only from a file it has accepted.
        var main = GlyphAtlas.Rasterise(mainFile, probeSize, mainCps) ?? throw new InvalidDataException(notFont);
        // The main face's other sizes rasterise on further threads while the probe settles what the fallbacks hold.
        var mainJobs = new Task<GlyphAtlas?>?[AtlasSizes.Length];
        for (var n = 0; n < AtlasSizes.Length; n++)
        {
            var size = AtlasSizes[n];
            if (size != probeSize) mainJobs[n] = Rasterising(() => GlyphAtlas.Rasterise(mainFile, size, mainCps));
        }

        var glyphs = new Glyph[cps.Length];
        var missing = new List<int>();
        for (var i = 0; i < cps.Length; i++)
        {
            if (i >= mainCps.Length || main.IsMissing(i)) missing.Add(i);
            else glyphs[i] = new Glyph(FromMain, i);
        }

        // Each fallback holds only what the faces before it lack, plus 'H' to match its baseline and capital height.
        var fallbackCps = new int[]?[fallbackFiles.Length];
        var fallbacks = new GlyphAtlas?[fallbackFiles.Length];
        for (var k = 0; k < fallbackFiles.Length && missing.Count > 0; k++)
        {
            var asked = missing.Where(i => owners[i] <= k).ToList();
            if (asked.Count == 0) continue;
            int[] list = ['H', .. asked.Select(i => cps[i])];
            var atlas = ReadFallback(fallbackFiles[k].Path, fallbackFiles, k) is { } fbFile ? GlyphAtlas.Rasterise(fbFile, probeSize, list) : null;
            if (atlas is null)
            {
                _warnings.Add($"the fallback face {Path.GetFileName(fallbackFiles[k].Path)} could not be loaded");
                continue;
            }
            var still = new List<int>(missing.Where(i => owners[i] > k));
            for (var j = 0; j < asked.Count; j++)
            {
                if (atlas.IsMissing(j + 1)) still.Add(asked[j]);
                else glyphs[asked[j]] = new Glyph((byte)(FirstFallback + k), j + 1);
            }
            if (still.Count == missing.Count)
            {
                atlas.Dispose();
                continue;
            }
            fallbacks[k] = atlas;
            fallbackCps[k] = list;
            missing = still;
        }

        for (var i = 0; i < cps.Length; i++)
        {
            if (glyphs[i].Source == None) continue;
            if (cps[i] < _latin.Length) _latin[cps[i]] = glyphs[i];
            else _others[cps[i]] = glyphs[i];
        }
        _replacement = _latin[Codepoints.Replacement];
        _unavailable = [.. missing.Select(i => cps[i])];
        if (_unavailable.Count > 0)
            _warnings.Add($"no face has {string.Join(" ", _unavailable.Select(c => $"U+{c:X4}"))}; they are drawn as '?'");

        // Fallback atlases above a face's largest size share the level below's, so only those up to it rasterise.
        var fallbackJobs = new Task<GlyphAtlas?>?[AtlasSizes.Length, fallbackFiles.Length];
        for (var k = 0; k < fallbackFiles.Length; k++)
        {
            if (fallbackCps[k] is not { } list || _fallbackFiles[k] is not { } file) continue;
            for (var n = 0; n < AtlasSizes.Length; n++)
            {
                var size = AtlasSizes[n];
                if (size != probeSize && size <= fallbackFiles[k].LargestAtlas)
                    fallbackJobs[n, k] = Rasterising(() => GlyphAtlas.Rasterise(file, size, list));
            }
        }

        for (var n = 0; n < AtlasSizes.Length; n++)
        {
            var size = AtlasSizes[n];
            var level = size == probeSize && AllPacked(main, fallbacks) ? MakeLevel(size, main, fallbacks) : null;
            if (level is null && size == probeSize)
            {
                main.Dispose();
                foreach (var f in fallbacks) f?.Dispose();
            }
            if (level is null && mainJobs[n] is { } mainJob)
            {
                var n0 = n;
                level = TryLevel(fallbackFiles, size, Finished(mainJob), fallbackCps,
                    k => fallbackJobs[n0, k] is { } job ? Finished(job) : RasteriseFallback(k, size, fallbackCps[k]!));
                for (var k = 0; k < fallbackFiles.Length; k++) Discard(fallbackJobs[n, k], level?.Fallbacks[k]?.Atlas);
            }
            // The library sizes each atlas from an estimate that a few sizes overflow; a pixel more fits.
            for (var nudge = 1; level is null && nudge <= 2; nudge++)
            {
                var actual = size + nudge;
                level = TryLevel(fallbackFiles, size, GlyphAtlas.Rasterise(mainFile, actual, mainCps), fallbackCps,
                    k => RasteriseFallback(k, actual, fallbackCps[k]!));
            }
            if (level is null)
            {
                _warnings.Add($"the glyphs did not all fit the {size} px atlas; using the other sizes");
                continue;
            }
            _levels.Add(level);
        }
        if (_levels.Count == 0) throw new InvalidDataException($"font {Name}: no atlas size could hold its glyphs");
    }

    /// <summary>What the library's font loader takes to be a TrueType or OpenType file, by its name.</summary>
    private static bool IsFontFileName(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf";

    /// <summary>A fallback face's file, kept for its further sizes; null when it cannot be read.</summary>
    private byte[]? ReadFallback(string path, FallbackFile[] files, int k)
    {
        if (_fallbackFiles.Length != files.Length) _fallbackFiles = new byte[]?[files.Length];
        try
        {
            return _fallbackFiles[k] = IsFontFileName(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private GlyphAtlas? RasteriseFallback(int k, int size, int[] codepoints) =>
        _fallbackFiles[k] is { } file ? GlyphAtlas.Rasterise(file, size, codepoints) : null;

    /// <summary>
    /// Rasterising shares the machine with the window opening meanwhile (its thread, the display server, the GL
    /// driver's threads): taking every core would slow that down by more than it saves.
    /// </summary>
    private static readonly TaskScheduler Rasterisers =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    private static Task<GlyphAtlas?> Rasterising(Func<GlyphAtlas?> job) =>
        Task.Factory.StartNew(() => LibraryLog.Quietly(job), CancellationToken.None, TaskCreationOptions.None, Rasterisers);

    private static GlyphAtlas? Finished(Task<GlyphAtlas?> job) => job.GetAwaiter().GetResult();

    /// <summary>Frees an atlas that was not used (waits for it first); one already taken is left alone.</summary>
    private static void Discard(Task<GlyphAtlas?>? job, GlyphAtlas? inUse)
    {
        if (job is null || job.IsCanceled) return;
        if (Finished(job) is { } atlas && !ReferenceEquals(atlas, inUse)) atlas.Dispose();
    }

    /// <summary>One level from its main atlas <paramref name="m"/> and the fallback atlases <paramref name="load"/> gives.</summary>
    private Level? TryLevel(FallbackFile[] fallbackFiles, int nominal, GlyphAtlas? m, int[]?[] fallbackCps, Func<int, GlyphAtlas?> load)
    {
        var size = m?.Size ?? nominal;
        var f = new GlyphAtlas?[fallbackCps.Length];
        var shared = new bool[f.Length];
        var loaded = m is not null;
        for (var k = 0; loaded && k < f.Length; k++)
        {
            if (fallbackCps[k] is not { } list) continue;
            // The level below holds this face's largest atlas: share it (its 'H' sets the scale).
            if (nominal > fallbackFiles[k].LargestAtlas && _levels.Count > 0 && _levels[^1].Fallbacks[k] is { } below)
            {
                f[k] = below.Atlas;
                shared[k] = true;
                continue;
            }
            loaded = (f[k] = load(k)) is not null;
        }
        if (loaded && AllPacked(m!, f)) return MakeLevel(size, m!, f);
        m?.Dispose();
        for (var k = 0; k < f.Length; k++)
            if (!shared[k]) f[k]?.Dispose();
        return null;
    }

    private bool AllPacked(GlyphAtlas main, GlyphAtlas?[] fallbacks)
    {
        foreach (var g in EnumerateGlyphs())
        {
            var atlas = g.Source == FromMain ? main : fallbacks[g.Source - FirstFallback];
            if (atlas is null || !atlas.IsPacked(g.Index)) return false;
        }
        foreach (var f in fallbacks)
            if (f is not null && !f.IsPacked(0)) return false;
        return true;
    }

    private IEnumerable<Glyph> EnumerateGlyphs()
    {
        foreach (var g in _latin)
            if (g.Source != None) yield return g;
        foreach (var g in _others.Values) yield return g;
    }

    private Level MakeLevel(int size, GlyphAtlas main, GlyphAtlas?[] fallbacks)
    {
        var level = new Level { Size = size, Main = main, Fallbacks = new Fallback?[fallbacks.Length] };
        var h = _latin['H'];
        var capTop = (float)main.Glyph(h.Index).OffsetY;
        var capHeight = main.Rect(h.Index).Height;
        level.CapMiddle = capTop + capHeight * 0.5f;
        level.Baseline = capTop + capHeight;
        for (var k = 0; k < fallbacks.Length; k++)
        {
            if (fallbacks[k] is not { } atlas) continue;
            var fbHeight = atlas.Rect(0).Height;
            level.Fallbacks[k] = new Fallback(atlas)
            {
                Scale = fbHeight > 0 ? capHeight / fbHeight : 1f,
                Baseline = atlas.Glyph(0).OffsetY + fbHeight,
            };
        }
        return level;
    }

    /// <summary>The fallback face a glyph comes from at this level, or null for the main face.</summary>
    private static Fallback? FallbackOf(Level level, Glyph g) =>
        g.Source >= FirstFallback ? level.Fallbacks[g.Source - FirstFallback] : null;

    /// <summary>True when the atlas of this size holds the codepoint in a packed rectangle.</summary>
    public bool IsPacked(int size, int codepoint)
    {
        Ready();
        var level = _levels.Find(l => l.Size == size);
        if (level is null) return false;
        var g = Find(codepoint);
        if (g.Source == None) return false;
        var atlas = g.Source == FromMain ? level.Main : FallbackOf(level, g)?.Atlas;
        return atlas is not null && atlas.IsPacked(g.Index);
    }

    private Glyph Find(int codepoint)
    {
        if ((uint)codepoint < (uint)_latin.Length) return _latin[codepoint];
        return _others.TryGetValue(codepoint, out var g) ? g : default;
    }

    private Level Pick(float pixelSize)
    {
        foreach (var l in _levels)
            if (l.Size >= pixelSize) return l;
        return _levels[^1];
    }

    /// <summary>Width of the widest line and height of the block, in pixels, at a pixel size.</summary>
    public Vec2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return new Vec2(0, string.IsNullOrEmpty(text) ? 0 : pixelSize);
        Ready();
        var level = Pick(pixelSize);
        var scale = pixelSize / level.Size;
        float widest = 0;
        var lines = 0;
        var at = 0;
        while (at >= 0)
        {
            widest = MathF.Max(widest, LineWidth(text, at, level, scale, out at));
            lines++;
        }
        return new Vec2(widest, pixelSize + (lines - 1) * pixelSize * LineSpacing);
    }

    /// <summary>Draws a text centred vertically on its anchor, aligned around it, rotated about it.</summary>
    public void Draw(in TextDraw text)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s) || text.PixelSize < 1f) return;
        Ready();
        var level = Pick(text.PixelSize);
        if (!level.Uploaded) Upload(level);
        var scale = text.PixelSize / level.Size;
        var lines = 1;
        foreach (var c in s)
            if (c == '\n') lines++;
        var lineHeight = text.PixelSize * LineSpacing;
        var top = -(lines - 1) * lineHeight * 0.5f - level.CapMiddle * scale;

        var rotated = MathF.Abs(text.RotationDegrees) > 0.01f;
        float x = text.X, y = text.Y;
        if (rotated)
        {
            // Angles count counterclockwise on screen, as in the world; the library turns clockwise.
            Rlgl.PushMatrix();
            Rlgl.Translatef(text.X, text.Y, 0);
            Rlgl.Rotatef(-text.RotationDegrees, 0, 0, 1);
            x = y = 0;
        }
        var outlined = text.Outline > 0 && text.OutlineColor.A > 0;
        var shader = Shader;
        // A thin outline of a text that stands upright is drawn in one quad per glyph by the text shader.
        var oneDraw = outlined && !rotated && text.Outline <= ThinOutlinePixels && OneDrawOutlines && shader is not null;
        // The fill goes through the text shader too, when one is bound anyway: no extra flush of the batch.
        var viaShader = shader is not null && (oneDraw || ShaderBinding.Any);
        if (viaShader) ShaderBinding.Use(shader!.Value);
        else ShaderBinding.Unbind();
        var outline = text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A);
        if (oneDraw)
        {
            // The four diagonal copies' offset along each axis.
            var reach = ThinOutlineDirections[0].X * text.Outline;
            DrawLines(s, level, scale, x, y + top, lineHeight, text.Align, outline, useTags: false, snap: true, text.Grayscale, viaShader, reach);
        }
        else if (outlined)
        {
            var directions = text.Outline <= ThinOutlinePixels ? ThinOutlineDirections : OutlineDirections;
            foreach (var d in directions)
                DrawLines(s, level, scale, x + d.X * text.Outline, y + top + d.Y * text.Outline, lineHeight, text.Align, outline, useTags: false, snap: !rotated, text.Grayscale, viaShader);
        }
        DrawLines(s, level, scale, x, y + top, lineHeight, text.Align, text.Color, useTags: true, snap: !rotated, text.Grayscale, viaShader);
        if (rotated) Rlgl.PopMatrix();
    }

    private void DrawLines(string s, Level level, float scale, float anchorX, float lineTop, float lineHeight,
        TextAlign align, Rgba baseColour, bool useTags, bool snap, bool gray, bool viaShader, float outlineReach = 0)
    {
        var depth = 0;
        var colour = baseColour;
        var at = 0;
        while (at >= 0)
        {
            var width = LineWidth(s, at, level, scale, out var next);
            var x = align switch
            {
                TextAlign.Left => anchorX,
                TextAlign.Right => anchorX - width,
                _ => anchorX - width * 0.5f,
            };
            // An outline's copies start their lines from their own rounded places.
            var plus = (int)(MathF.Round(x + outlineReach) - MathF.Round(x));
            var minus = (int)(MathF.Round(x - outlineReach) - MathF.Round(x));
            if (snap) x = MathF.Round(x);
            var tint = ToColor(gray ? Grayed(colour) : colour);
            var i = at;
            while (i < s.Length && s[i] != '\n')
            {
                var tag = RichText.Match(s, i, out var isClose, out var tagColour);
                if (tag > 0)
                {
                    i += tag;
                    if (!useTags) continue;
                    if (isClose)
                    {
                        if (depth > 0) depth--;
                        colour = depth == 0 ? baseColour : _colours[depth - 1];
                    }
                    else
                    {
                        colour = tagColour.WithAlpha(tagColour.A * baseColour.A);
                        if (depth < MaxTagDepth) _colours[depth++] = colour;
                    }
                    tint = ToColor(gray ? Grayed(colour) : colour);
                    continue;
                }
                var cp = NextCodepoint(s, ref i);
                if (cp == '\r') continue;
                var g = Find(cp);
                if (g.Source == None) g = _replacement;
                if (cp != ' ')
                {
                    if (outlineReach > 0) DrawOutlineGlyph(level, g, x, lineTop, scale, tint, plus, minus, outlineReach);
                    else DrawGlyph(level, g, x, lineTop, scale, tint, snap, viaShader);
                }
                x += Advance(g, scale * level.Size);
            }
            at = next;
            lineTop += lineHeight;
        }
    }

    /// <summary>Width of the line that starts at <paramref name="start"/>; next is where the following line starts, or -1.</summary>
    private float LineWidth(string s, int start, Level level, float scale, out int next)
    {
        float width = 0;
        var i = start;
        while (i < s.Length)
        {
            if (s[i] == '\n')
            {
                next = i + 1;
                return width;
            }
            var tag = RichText.Match(s, i, out _, out _);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            var cp = NextCodepoint(s, ref i);
            if (cp == '\r') continue;
            var g = Find(cp);
            if (g.Source == None) g = _replacement;
            width += Advance(g, scale * level.Size);
        }
        next = -1;
        return width;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i += 2;
            return cp;
        }
        i++;
        return c;
    }

    /// <summary>
    /// Advance from the largest atlas, whose whole-pixel metrics are the most exact: advances from
    /// a small atlas are cut to whole pixels and would crowd small texts unevenly.
    /// </summary>
    private float Advance(Glyph g, float pixelSize)
    {
        var level = _levels[^1];
        var fallback = FallbackOf(level, g);
        var atlas = fallback?.Atlas ?? level.Main;
        var s = pixelSize / level.Size * (fallback?.Scale ?? 1f);
        ref var info = ref atlas.Glyph(g.Index);
        return (info.AdvanceX != 0 ? info.AdvanceX : atlas.Rect(g.Index).Width) * s;
    }

    /// <summary>
    /// Where a glyph's quad goes, before rounding: its atlas, its cell in the atlas (the glyph and as much of the
    /// clear padding round it as bilinear sampling reads, one texel), the cell's top-left corner on screen,
    /// and its scale. The rest of the padding is clear, so leaving it out changes no pixel.
    /// </summary>
    private static bool Place(Level level, Glyph g, float penX, float lineTop, float scale,
        out Texture2D texture, out Rectangle cell, out float x, out float y, out float s, out float inset)
    {
        var fallback = FallbackOf(level, g);
        var atlas = fallback?.Atlas ?? level.Main;
        texture = atlas.Font.Texture;
        ref var info = ref atlas.Glyph(g.Index);
        var rect = atlas.Rect(g.Index);
        float pad = atlas.Font.GlyphPadding;
        var margin = MathF.Min(pad, 1f);
        s = fallback is null ? scale : scale * fallback.Scale;
        x = penX + (info.OffsetX - pad) * s;
        // Fallback glyphs sit on the main face's baseline.
        y = fallback is null
            ? lineTop + (info.OffsetY - pad) * s
            : lineTop + level.Baseline * scale + (info.OffsetY - pad - fallback.Baseline) * s;
        inset = (pad - margin) * s;
        cell = new Rectangle(rect.X - margin, rect.Y - margin, rect.Width + 2 * margin, rect.Height + 2 * margin);
        // An atlas that could not become a texture would draw the library's white square for each glyph.
        return texture.Id != 0;
    }

    private static void DrawGlyph(Level level, Glyph g, float penX, float lineTop, float scale, Color tint, bool snap, bool viaShader)
    {
        if (!Place(level, g, penX, lineTop, scale, out var texture, out var cell, out var x, out var y, out var s, out var inset)) return;
        if (snap)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        Quad(texture, cell, x + inset, y + inset, cell.Width * s, cell.Height * s, tint, viaShader ? 0f : -1f, 0, 0);
    }

    /// <summary>
    /// A glyph's four outline copies as one quad of the text shader. Each copy keeps the whole-pixel place it
    /// had drawn on its own: x₊ and x₋ come from its line, the rows are rounded here.
    /// </summary>
    private static void DrawOutlineGlyph(Level level, Glyph g, float penX, float lineTop, float scale, Color tint,
        int xPlus, int xMinus, float reach)
    {
        if (!Place(level, g, penX, lineTop, scale, out var texture, out var cell, out var x, out var y, out var s, out var inset)) return;
        x = MathF.Round(x);
        var top = MathF.Round(y);
        var yPlus = (int)(MathF.Round(y + reach) - top);
        var yMinus = (int)(MathF.Round(y - reach) - top);
        x += inset;
        top += inset;
        var w = cell.Width * s;
        var h = cell.Height * s;
        var grow = Math.Max(Math.Max(Math.Abs(xPlus), Math.Abs(xMinus)), Math.Max(Math.Abs(yPlus), Math.Abs(yMinus)));
        // Offsets too large to pack keep the copies.
        if (grow > TextShader.LargestOffset)
        {
            Quad(texture, cell, x + xPlus, top + yPlus, w, h, tint, 0, 0, 0);
            Quad(texture, cell, x + xMinus, top + yPlus, w, h, tint, 0, 0, 0);
            Quad(texture, cell, x + xMinus, top + yMinus, w, h, tint, 0, 0, 0);
            Quad(texture, cell, x + xPlus, top + yMinus, w, h, tint, 0, 0, 0);
            return;
        }
        var texels = grow / s;
        var grown = new Rectangle(cell.X - texels, cell.Y - texels, cell.Width + 2 * texels, cell.Height + 2 * texels);
        Quad(texture, grown, x - grow, top - grow, w + 2 * grow, h + 2 * grow, tint, TextShader.Code(xPlus, xMinus, yPlus, yMinus),
            grown.Width * 0.5f / texture.Width, grown.Height * 0.5f / texture.Height);
    }

    /// <summary>
    /// One textured quad, as the library draws a picture, through the default shader (code &lt; 0) or the text
    /// shader, whose vertex data <see cref="TextShader"/> lays out.
    /// </summary>
    private static void Quad(Texture2D texture, Rectangle src, float x, float y, float w, float h, Color tint, float code, float halfU, float halfV)
    {
        float tw = texture.Width, th = texture.Height;
        float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + src.Width) / tw, v1 = (src.Y + src.Height) / th;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(u0, v0, x, y, -halfU, -halfV, code);
        Corner(u0, v1, x, y + h, -halfU, halfV, code);
        Corner(u1, v1, x + w, y + h, halfU, halfV, code);
        Corner(u1, v0, x + w, y, halfU, -halfV, code);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float u, float v, float x, float y, float nx, float ny, float code)
    {
        Rlgl.Normal3f(nx, ny, -1f);
        Rlgl.TexCoord2f(u, v);
        if (code < 0) Rlgl.Vertex2f(x, y);
        else Rlgl.Vertex3f(x, y, code);
    }

    internal static Color ToColor(Rgba c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>The colour's luminance as a grey of the same alpha.</summary>
    internal static Rgba Grayed(Rgba c)
    {
        var g = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Rgba(g, g, g, c.A);
    }

    /// <summary>count unit directions evenly round the circle, starting half a step on when offset is 0.5.</summary>
    private static Vector2[] BuildDirections(int count, float offset = 0f)
    {
        var d = new Vector2[count];
        for (var k = 0; k < count; k++)
        {
            var a = (k + offset) * 2 * MathF.PI / count;
            d[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }

    public void Dispose() => Free(contextGone: false);

    /// <summary>
    /// Frees the face after its window's GL context is gone, which took the textures along: no GL call, so
    /// another thread may do it.
    /// </summary>
    public void ReleaseMemory() => Free(contextGone: true);

    private void Free(bool contextGone)
    {
        // Rasterising still under way finishes first: its atlases are freed with the rest.
        try { _building?.GetAwaiter().GetResult(); }
        catch (InvalidDataException) { }
        _building = null;
        // A shared fallback atlas is freed once: freeing is idempotent.
        foreach (var l in _levels)
        {
            Free(l.Main, contextGone);
            foreach (var f in l.Fallbacks)
                if (f is not null) Free(f.Atlas, contextGone);
        }
        _levels.Clear();
    }

    private static void Free(GlyphAtlas atlas, bool contextGone)
    {
        if (contextGone) atlas.ReleaseMemory();
        else atlas.Dispose();
    }
}
