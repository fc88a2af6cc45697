using Engine.Core;
using Engine.Mathematics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The kept picture: the last frame shown, in a texture of the window's size, of which each frame draws again
/// only the parts where its calls differ. The screen is cut into square cells; a cell's hash folds in, in order,
/// every call whose bounds reach into it, so two frames give a cell the same hash exactly when the same calls
/// draw over it in the same order, and its pixels are then the same. The cells whose hash changed are joined
/// into a few rectangles, and each is drawn again on its own, clipped to it: from the cached layer (or the
/// clear colour) up, with every other call that reaches into it. The window then gets the whole picture as a
/// framebuffer copy. A drag along the board touches the chain's tiles and the line; the rest of the frame costs
/// a memory copy.
/// </summary>
public sealed partial class RaylibBackend
{
    /// <summary>Side of the screen's cells in pixels.</summary>
    internal const int CellSize = 32;

    // A rectangle drawn again is clipped to whole cells; more than this many are joined into fewer, larger ones.
    private const int MaxRepaints = 12;

    private RenderTexture2D _picture;
    private bool _pictureLoaded;
    private bool _pictureValid;
    private ulong[] _cellHashes = [];
    private ulong[] _shownHashes = [];
    private int _cols;
    private int _rows;
    private readonly List<Box> _frameBoxes = new(256);
    private readonly List<CellRect> _repaints = new(32);

    /// <summary>A rectangle of whole cells, columns c0..c1 and rows r0..r1 inclusive.</summary>
    private record struct CellRect(int C0, int R0, int C1, int R1)
    {
        public readonly int Area => (C1 - C0 + 1) * (R1 - R0 + 1);
    }

    /// <summary>Pixels drawn again in the last frame shown (the whole window when the picture was drawn afresh).</summary>
    public long RepaintedPixels { get; private set; }

    /// <summary>Frames shown that drew nothing again: the picture was already right, it was only copied.</summary>
    public int CopiedFrames { get; private set; }

    /// <summary>Draws what changed into the kept picture and copies it to the window.</summary>
    private void ComposePicture()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (_layerLoaded && (_layer.Texture.Width != w || _layer.Texture.Height != h)) DropLayer();
        if (_pictureLoaded && (_picture.Texture.Width != w || _picture.Texture.Height != h)) DropPicture();
        MeasureCalls();
        HashCells(w, h);
        var layered = PrepareLayer(w, h);
        if ((w, h) != _composedSize)
        {
            _composedSize = (w, h);
            _sizeSince = System.Diagnostics.Stopwatch.GetTimestamp();
            _sameSizeFrames = 0;
        }
        if (_sameSizeFrames < SettledFrames) _sameSizeFrames++;
        if (SizeSettled() && EveryCellChanged())
        {
            // Nothing of the kept picture survives (a fade over the whole window, a new theme): drawn straight
            // onto the window, which spares the copy of a whole picture; the picture is drawn afresh once less changes.
            DrawWhole(layered, w, h);
            (_shownHashes, _cellHashes) = (_cellHashes, _shownHashes);
            InvalidatePicture();
            RepaintedPixels = (long)w * h;
            WholeFrames++;
            if (CheckPicture) CompareWithEveryCall(w, h, onWindow: true);
            return;
        }
        if (!_pictureLoaded)
        {
            _picture = RL.LoadRenderTexture(w, h);
            _pictureLoaded = true;
            _pictureValid = false;
        }
        FindRepaints();
        if (_repaints.Count > 0)
        {
            ShaderBinding.Unbind();
            RL.BeginTextureMode(_picture);
            long pixels = 0;
            foreach (var r in _repaints) pixels += Repaint(r, w, h, layered);
            ShaderBinding.Unbind();
            RL.EndTextureMode();
            RepaintedPixels = pixels;
        }
        else
        {
            RepaintedPixels = 0;
            CopiedFrames++;
        }
        (_shownHashes, _cellHashes) = (_cellHashes, _shownHashes);
        _pictureValid = true;
        if (CheckPicture) CompareWithEveryCall(w, h, onWindow: false);
        FramebufferCopy.ToWindow(_picture, w, h);
    }

    /// <summary>Frames whose every cell changed, drawn straight onto the window.</summary>
    public int WholeFrames { get; private set; }

    private (int W, int H) _composedSize;
    private long _sizeSince;
    private int _sameSizeFrames;

    // After the window changes size (fullscreen and back, above all) the rasteriser's window buffer keeps the
    // old size for a few frames although the library reports the new one; drawn onto, it would show only part of
    // the frame. Those frames go the kept picture's way, which draws into a texture of the size reported.
    internal int SettledFrames { get; set; } = 30;
    internal double SettledSeconds { get; set; } = 0.25;

    private bool SizeSettled() =>
        _sameSizeFrames >= SettledFrames && System.Diagnostics.Stopwatch.GetElapsedTime(_sizeSince).TotalSeconds >= SettledSeconds;

    private bool EveryCellChanged()
    {
        for (var i = 0; i < _cellHashes.Length; i++)
            if (_cellHashes[i] == _shownHashes[i]) return false;
        return true;
    }

    /// <summary>The frame onto the window: the layer's pixels (or the clear colour), then every call not in it.</summary>
    private void DrawWhole(bool layered, int w, int h)
    {
        if (!layered)
        {
            DrawDirect();
            return;
        }
        FramebufferCopy.ToWindow(_layer, w, h);
        _replaying = true;
        try
        {
            for (var i = 0; i < _lastFrame.Count; i++)
                if (i >= _inLayer.Count || !_inLayer[i]) Execute(_lastFrame[i]);
        }
        finally
        {
            _replaying = false;
        }
    }

    /// <summary>The environment variable that turns on <see cref="CheckPicture"/> for a whole run ("1").</summary>
    public const string CheckPictureVariable = "GAME_CHECK_PICTURE";

    /// <summary>
    /// Every frame shown is also drawn call by call into a second texture and compared with the kept picture;
    /// a difference is logged. Slow: for tests and for anyone changing the drawing.
    /// </summary>
    public bool CheckPicture { get; set; } = Environment.GetEnvironmentVariable(CheckPictureVariable) == "1";

    /// <summary>Frames compared by <see cref="CheckPicture"/>, and how many of them differed.</summary>
    public int PicturesChecked { get; private set; }
    public int PicturesDiffering { get; private set; }

    // Levels per colour channel the two may differ by: none is expected, the shape shader's rounding aside.
    private const int CheckTolerance = 2;
    private const int CheckWarnings = 5;
    private RenderTexture2D _check;
    private bool _checkLoaded;

    /// <param name="onWindow">The frame was drawn onto the window, not into the kept picture.</param>
    private void CompareWithEveryCall(int w, int h, bool onWindow)
    {
        if (_checkLoaded && (_check.Texture.Width != w || _check.Texture.Height != h))
        {
            RL.UnloadRenderTexture(_check);
            _checkLoaded = false;
        }
        if (!_checkLoaded)
        {
            _check = RL.LoadRenderTexture(w, h);
            _checkLoaded = true;
        }
        ShaderBinding.Unbind();
        Image kept = default;
        if (onWindow)
        {
            Rlgl.DrawRenderBatchActive();
            kept = RL.LoadImageFromScreen();
            // The screen is read top row first, a texture bottom row first.
            RL.ImageFlipVertical(ref kept);
        }
        RL.BeginTextureMode(_check);
        DrawDirect();
        ShaderBinding.Unbind();
        RL.EndTextureMode();
        if (!onWindow) kept = RL.LoadImageFromTexture(_picture.Texture);
        var drawn = RL.LoadImageFromTexture(_check.Texture);
        try
        {
            var (worst, at) = kept.Width == drawn.Width && kept.Height == drawn.Height ? LargestDifference(kept, drawn) : (255, 0);
            PicturesChecked++;
            if (worst <= CheckTolerance) return;
            PicturesDiffering++;
            // The images are read bottom row first.
            if (PicturesDiffering <= CheckWarnings)
                Log.Warning($"the kept picture differs from the frame's calls by {worst} levels at ({at % w}, {h - 1 - at / w}) in frame check {PicturesChecked}");
        }
        finally
        {
            RL.UnloadImage(kept);
            RL.UnloadImage(drawn);
        }
    }

    private static unsafe (int Worst, int At) LargestDifference(Image a, Image b)
    {
        var n = a.Width * a.Height;
        var p = (byte*)a.Data;
        var q = (byte*)b.Data;
        var (worst, at) = (0, 0);
        for (var i = 0; i < n; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                var d = Math.Abs(p[i * 4 + k] - q[i * 4 + k]);
                if (d > worst) (worst, at) = (d, i);
            }
        }
        return (worst, at);
    }

    private void MeasureCalls()
    {
        _frameBoxes.Clear();
        for (var i = 0; i < _lastFrame.Count; i++) _frameBoxes.Add(Bounds(_lastFrame[i]));
    }

    /// <summary>Every cell's hash: the clear colour, then each call that reaches into it, in order.</summary>
    private void HashCells(int w, int h)
    {
        var cols = (w + CellSize - 1) / CellSize;
        var rows = (h + CellSize - 1) / CellSize;
        if (cols != _cols || rows != _rows || _cellHashes.Length != cols * rows)
        {
            _cols = cols;
            _rows = rows;
            _cellHashes = new ulong[cols * rows];
            _shownHashes = new ulong[cols * rows];
            _pictureValid = false;
        }
        var seed = Mix(Mix(Offset, Bits(_clear.R)) ^ Bits(_clear.G), Bits(_clear.B) ^ ((ulong)Bits(_clear.A) << 32));
        Array.Fill(_cellHashes, seed);
        for (var i = 0; i < _lastFrame.Count; i++)
        {
            var b = _frameBoxes[i];
            if (b.X1 <= 0 || b.Y1 <= 0 || b.X0 >= w || b.Y0 >= h) continue;
            var c0 = Math.Max(0, (int)MathF.Floor(b.X0) / CellSize);
            var c1 = Math.Min(cols - 1, (int)MathF.Ceiling(b.X1) / CellSize);
            var r0 = Math.Max(0, (int)MathF.Floor(b.Y0) / CellSize);
            var r1 = Math.Min(rows - 1, (int)MathF.Ceiling(b.Y1) / CellSize);
            var call = Hash(_lastFrame[i]);
            for (var r = r0; r <= r1; r++)
            {
                var row = r * cols;
                for (var c = c0; c <= c1; c++) _cellHashes[row + c] = Mix(_cellHashes[row + c], call);
            }
        }
    }

    /// <summary>The rectangles of cells to draw again: every cell while the picture is not valid, else the changed ones.</summary>
    private void FindRepaints()
    {
        _repaints.Clear();
        if (!_pictureValid)
        {
            _repaints.Add(new CellRect(0, 0, _cols - 1, _rows - 1));
            return;
        }
        // Runs of changed cells in each row; a run that meets a rectangle of the row above grows it.
        var open = 0;
        for (var r = 0; r < _rows; r++)
        {
            var row = r * _cols;
            var grownFrom = _repaints.Count;
            for (var c = 0; c < _cols; c++)
            {
                if (_cellHashes[row + c] == _shownHashes[row + c]) continue;
                var end = c;
                while (end + 1 < _cols && _cellHashes[row + end + 1] != _shownHashes[row + end + 1]) end++;
                var joined = false;
                for (var k = open; k < grownFrom && !joined; k++)
                {
                    var o = _repaints[k];
                    if (o.R1 != r - 1 && o.R1 != r) continue;
                    if (o.C1 < c || o.C0 > end) continue;
                    _repaints[k] = new CellRect(Math.Min(o.C0, c), o.R0, Math.Max(o.C1, end), r);
                    joined = true;
                }
                if (!joined) _repaints.Add(new CellRect(c, r, end, r));
                c = end;
            }
            // Rectangles that did not reach this row are finished; they stay in the list, out of the search.
            for (var k = open; k < _repaints.Count; k++)
            {
                if (_repaints[k].R1 >= r) continue;
                (_repaints[open], _repaints[k]) = (_repaints[k], _repaints[open]);
                open++;
            }
        }
        while (_repaints.Count > MaxRepaints) JoinCheapestPair();
    }

    /// <summary>Replaces the two rectangles whose joint bounds waste the fewest cells by those bounds.</summary>
    private void JoinCheapestPair()
    {
        var (best, bi, bj) = (int.MaxValue, 0, 1);
        for (var i = 0; i < _repaints.Count; i++)
        {
            for (var j = i + 1; j < _repaints.Count; j++)
            {
                var waste = Join(_repaints[i], _repaints[j]).Area - _repaints[i].Area - _repaints[j].Area;
                if (waste < best) (best, bi, bj) = (waste, i, j);
            }
        }
        _repaints[bi] = Join(_repaints[bi], _repaints[bj]);
        _repaints.RemoveAt(bj);
    }

    private static CellRect Join(CellRect a, CellRect b) =>
        new(Math.Min(a.C0, b.C0), Math.Min(a.R0, b.R0), Math.Max(a.C1, b.C1), Math.Max(a.R1, b.R1));

    /// <summary>
    /// Draws one rectangle of the picture again, clipped to it: the layer's pixels or the clear colour, then
    /// every call not in the layer that reaches into it. Rectangles may overlap; each starts from the bottom.
    /// </summary>
    private long Repaint(CellRect r, int w, int h, bool layered)
    {
        var x = r.C0 * CellSize;
        var y = r.R0 * CellSize;
        var rw = Math.Min(w, (r.C1 + 1) * CellSize) - x;
        var rh = Math.Min(h, (r.R1 + 1) * CellSize) - y;
        RL.BeginScissorMode(x, y, rw, rh);
        if (layered) FramebufferCopy.Region(_layer, _picture, x, h - y - rh, rw, rh);
        else RL.ClearBackground(FontFace.ToColor(_clear));
        var clip = new Box(x, y, x + rw, y + rh);
        _replaying = true;
        try
        {
            for (var i = 0; i < _lastFrame.Count; i++)
            {
                if (layered && i < _inLayer.Count && _inLayer[i]) continue;
                if (_frameBoxes[i].Overlaps(clip)) Execute(_lastFrame[i]);
            }
        }
        finally
        {
            _replaying = false;
        }
        ShaderBinding.Unbind();
        RL.EndScissorMode();
        return (long)rw * rh;
    }

    /// <summary>The next frame draws the whole picture again (a picture it showed is gone, or the window is new).</summary>
    private void InvalidatePicture() => _pictureValid = false;

    private void DropPicture()
    {
        if (_checkLoaded) RL.UnloadRenderTexture(_check);
        _check = default;
        _checkLoaded = false;
        if (_pictureLoaded) RL.UnloadRenderTexture(_picture);
        _picture = default;
        _pictureLoaded = false;
        _pictureValid = false;
    }

    private const ulong Offset = 0xcbf29ce484222325UL;

    private static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    private static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    private static ulong Pair(float a, float b) => Bits(a) | ((ulong)Bits(b) << 32);

    private static ulong Hash(in FrameCommand c)
    {
        ulong h = Offset;
        if (c.IsText)
        {
            var t = c.Text;
            h = Mix(h, 1UL | ((ulong)(uint)t.FontId << 8) | ((ulong)(uint)t.Align << 40) | (t.Grayscale ? 1UL << 48 : 0));
            h = Mix(h, Pair(t.X, t.Y));
            h = Mix(h, Pair(t.PixelSize, t.RotationDegrees));
            h = Mix(h, Pair(t.Color.R, t.Color.G));
            h = Mix(h, Pair(t.Color.B, t.Color.A));
            h = Mix(h, Pair(t.Outline, t.OutlineColor.R));
            h = Mix(h, Pair(t.OutlineColor.G, t.OutlineColor.B));
            h = Mix(h, Bits(t.OutlineColor.A));
            var s = t.Text ?? "";
            h = Mix(h, (ulong)s.Length);
            for (var i = 0; i < s.Length; i++) h = Mix(h, s[i]);
            return h;
        }
        var p = c.Sprite;
        h = Mix(h, 2UL | ((ulong)(uint)p.Shape << 8) | ((ulong)(uint)p.TextureId << 24) | (p.Grayscale ? 1UL << 63 : 0));
        h = Mix(h, Pair(p.CenterX, p.CenterY));
        h = Mix(h, Pair(p.Width, p.Height));
        h = Mix(h, Pair(p.RotationDegrees, p.CornerRadius));
        h = Mix(h, Pair(p.Color.R, p.Color.G));
        h = Mix(h, Pair(p.Color.B, p.Color.A));
        h = Mix(h, Pair(p.LineWidth, p.SliceScale));
        h = Mix(h, Pair(p.SliceLeft, p.SliceTop));
        h = Mix(h, Pair(p.SliceRight, p.SliceBottom));
        return h;
    }
}
