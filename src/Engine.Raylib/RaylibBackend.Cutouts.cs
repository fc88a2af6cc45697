using System.Runtime.InteropServices;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// What a later opaque shape hides is not drawn: a tile's darker depth lies almost wholly under its face,
/// and the software rasteriser's cost follows the pixels it fills. An upright filled shape whose quad a later,
/// opaque, upright rounded rectangle covers for the most part is drawn as the quads around the part covered.
/// The part left out is where that shape's coverage is whole, so those pixels end as its colour whatever was
/// under them. The two must be drawn in one pass: both in the cached layer or both out of it.
/// </summary>
public sealed partial class RaylibBackend
{
    // Less than this share of a shape's quad covered is not worth its four quads.
    private const float LeastCutShare = 0.25f;
    private const int BucketSize = 64;
    // Keeps the cut clear of where the occluder's coverage reaches whole only after rounding.
    private const float EdgeMargin = 0.05f;

    private Cutout[] _cutouts = [];
    private int _cutoutCount;
    private Cutout _replayCutout;

    // Occluders by the screen buckets their opaque parts reach: a list per bucket, linked through the entries.
    private int[] _bucketHeads = [];
    private int[] _entryNext = new int[256];
    private int[] _entryCall = new int[256];
    private int _entries;

    /// <summary>Off draws every shape whole (tests compare the two).</summary>
    internal bool CutoutsEnabled { get; set; } = true;

    /// <summary>Shapes drawn around a covered part in the last frame composed.</summary>
    internal int ShapesCut { get; private set; }

    private void ExecuteAt(int i, in FrameCommand c)
    {
        _replayCutout = i < _cutoutCount ? _cutouts[i] : default;
        Execute(c);
        _replayCutout = default;
    }

    /// <summary>For every call of the frame, the part of it a later call hides, drawn in the same pass.</summary>
    private void FindCutouts(bool layered)
    {
        var calls = CollectionsMarshal.AsSpan(_lastFrame);
        var n = calls.Length;
        if (_cutouts.Length < n) _cutouts = new Cutout[Math.Max(n, _cutouts.Length * 2)];
        Array.Clear(_cutouts, 0, n);
        _cutoutCount = n;
        ShapesCut = 0;
        if (!CutoutsEnabled || ShapeRenderer.Shader is null || n < 2) return;
        var cols = (RL.GetScreenWidth() + BucketSize - 1) / BucketSize;
        var rows = (RL.GetScreenHeight() + BucketSize - 1) / BucketSize;
        if (cols <= 0 || rows <= 0) return;
        if (_bucketHeads.Length < cols * rows) _bucketHeads = new int[cols * rows];
        Array.Fill(_bucketHeads, -1, 0, cols * rows);
        _entries = 0;
        // From the last call back, so that the buckets hold only calls drawn after the one looking.
        for (var i = n - 1; i >= 0; i--)
        {
            if (calls[i].Kind != CallKind.Sprite) continue;
            ref readonly var s = ref calls[i].Sprite;
            if (IsCuttable(s))
            {
                var quad = Quad(s);
                var best = default(Cutout);
                var (c0, r0, c1, r1) = BucketSpan(quad, cols, rows);
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        for (var e = _bucketHeads[r * cols + c]; e >= 0; e = _entryNext[e])
                        {
                            var j = _entryCall[e];
                            if (InLayer(j, layered) != InLayer(i, layered)) continue;
                            var hidden = Covered(calls[j].Sprite, quad);
                            if (hidden.Area > best.Area) best = hidden;
                        }
                    }
                }
                if (best.Area >= LeastCutShare * quad.Area)
                {
                    _cutouts[i] = best;
                    ShapesCut++;
                }
            }
            if (IsOccluder(s)) AddOccluder(i, Quad(s), cols, rows);
        }
    }

    private static (int C0, int R0, int C1, int R1) BucketSpan(in Cutout area, int cols, int rows) =>
        (Math.Clamp((int)MathF.Floor(area.X0 / BucketSize), 0, cols - 1), Math.Clamp((int)MathF.Floor(area.Y0 / BucketSize), 0, rows - 1),
         Math.Clamp((int)MathF.Floor(area.X1 / BucketSize), 0, cols - 1), Math.Clamp((int)MathF.Floor(area.Y1 / BucketSize), 0, rows - 1));

    private void AddOccluder(int call, in Cutout reach, int cols, int rows)
    {
        var (c0, r0, c1, r1) = BucketSpan(reach, cols, rows);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (_entries == _entryCall.Length)
                {
                    Array.Resize(ref _entryCall, _entries * 2);
                    Array.Resize(ref _entryNext, _entries * 2);
                }
                var bucket = r * cols + c;
                _entryCall[_entries] = call;
                _entryNext[_entries] = _bucketHeads[bucket];
                _bucketHeads[bucket] = _entries++;
            }
        }
    }

    private bool InLayer(int i, bool layered) => layered && i < _inLayer.Count && _inLayer[i];

    /// <summary>A filled upright shape that the shape shader draws in one quad.</summary>
    private static bool IsCuttable(in SpriteDraw s) =>
        s.Shape is SpriteShape.RoundedRect or SpriteShape.Circle && s.RotationDegrees == 0 && s.Color.AByte > 0;

    /// <summary>An upright rounded rectangle that leaves nothing under it showing where its coverage is whole.</summary>
    private static bool IsOccluder(in SpriteDraw s) =>
        s.Shape == SpriteShape.RoundedRect && s.RotationDegrees == 0 && s.Color.AByte == 255
        && MathF.Abs(s.Width) >= 4 && MathF.Abs(s.Height) >= 4;

    /// <summary>The screen rectangle the shape's quad covers: the shape and its feather.</summary>
    private static Cutout Quad(in SpriteDraw s)
    {
        var (hw, hh) = (MathF.Abs(s.Width) * 0.5f, MathF.Abs(s.Height) * 0.5f);
        var f = MathF.Min(0.5f, MathF.Min(hw, hh));
        return new Cutout(s.CenterX - hw - f, s.CenterY - hh - f, s.CenterX + hw + f, s.CenterY + hh + f);
    }

    /// <summary>
    /// One of the two largest rectangles in which an occluder's coverage is whole: its straight sides, a
    /// feather in from each, between the rows (wide) or columns where its corners start.
    /// </summary>
    private static Cutout Opaque(in SpriteDraw s, bool wide)
    {
        var (hw, hh) = (MathF.Abs(s.Width) * 0.5f, MathF.Abs(s.Height) * 0.5f);
        var r = Math.Clamp(s.CornerRadius, 0f, 0.5f) * MathF.Min(hw, hh) * 2;
        var f = MathF.Min(0.5f, MathF.Min(hw, hh));
        // The coverage is whole from a feather inside the edge; a corner's arc is inside the box its radius spans.
        var edge = f + EdgeMargin;
        var (ix, iy) = wide ? (edge, MathF.Max(r, edge)) : (MathF.Max(r, edge), edge);
        return new Cutout(s.CenterX - hw + ix, s.CenterY - hh + iy, s.CenterX + hw - ix, s.CenterY + hh - iy);
    }

    /// <summary>The larger part of the quad that the occluder's opaque rectangles cover.</summary>
    private static Cutout Covered(in SpriteDraw occluder, in Cutout quad)
    {
        var wide = Opaque(occluder, wide: true).Intersect(quad);
        var tall = Opaque(occluder, wide: false).Intersect(quad);
        return wide.Area >= tall.Area ? wide : tall;
    }
}
