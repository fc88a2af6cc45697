using Engine.Mathematics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The cached layer: the draw calls that two frames in a row had in common (the background pictures, the
/// board's frame and slots, the tiles that stand still), drawn once into a texture of the window's size. Where the
/// kept picture is drawn again, later frames that have the same calls copy the layer's pixels there instead,
/// without blending, and draw only the rest, in their order, on top. A call that changes may come before calls in the layer as long as it covers none of them (nor
/// does any other call drawn on top that comes before them): drawn later, it still meets only the pixels it met
/// before. The software rasteriser spends nearly all of a frame filling pixels, and the background's filtered
/// picture and the board's large translucent shapes are most of them.
/// </summary>
public sealed partial class RaylibBackend
{
    private readonly List<FrameCommand> _layerCalls = new(256);
    // Per call of _layerCalls: whether the layer shows it, and where it can touch the screen.
    private readonly List<bool> _inLayer = new(256);
    private readonly List<Box> _layerBoxes = new(256);
    private int _layerCount;
    private readonly List<FrameCommand> _previousCalls = new(256);
    private RenderTexture2D _layer;
    private bool _layerLoaded;
    private bool _layerValid;
    private bool _layerEnabled;
    private Rgba _layerClear;
    private Rgba _previousClear;
    private long _framesComposed;

    /// <summary>How many calls of each frame the cached layer shows; 0 while there is none.</summary>
    public int LayerCalls => _layerValid ? _layerCount : 0;

    /// <summary>A screen rectangle that holds every pixel a call can touch.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    // Room for the shapes' feathered edges, a picture's filtering and rounding to whole pixels.
    private const float BoxMargin = 3f;

    private Box Bounds(in FrameCommand c)
    {
        if (!c.IsText)
        {
            var sp = c.Sprite;
            var (hw, hh) = (MathF.Abs(sp.Width) * 0.5f, MathF.Abs(sp.Height) * 0.5f);
            if (MathF.Abs(sp.RotationDegrees) > 0.01f) hw = hh = MathF.Sqrt(hw * hw + hh * hh);
            var m = BoxMargin + MathF.Abs(sp.LineWidth);
            return new Box(sp.CenterX - hw - m, sp.CenterY - hh - m, sp.CenterX + hw + m, sp.CenterY + hh + m);
        }
        var t = c.Text;
        var size = FaceFor(t.FontId).Measure(t.Text ?? "", t.PixelSize);
        // Glyphs may reach past their advances and above and below the line's em; outlines reach further.
        var padX = t.PixelSize * 0.5f + MathF.Abs(t.Outline) + BoxMargin;
        var halfH = size.Y * 0.5f + t.PixelSize + MathF.Abs(t.Outline) + BoxMargin;
        if (MathF.Abs(t.RotationDegrees) > 0.01f)
        {
            var r = size.X + padX + halfH;
            return new Box(t.X - r, t.Y - r, t.X + r, t.Y + r);
        }
        var (x0, x1) = t.Align switch
        {
            Rendering.TextAlign.Left => (t.X, t.X + size.X),
            Rendering.TextAlign.Right => (t.X - size.X, t.X),
            _ => (t.X - size.X * 0.5f, t.X + size.X * 0.5f),
        };
        return new Box(x0 - padX, t.Y - halfH, x1 + padX, t.Y + halfH);
    }

    /// <summary>Times the layer was drawn afresh (a new background, board or window size).</summary>
    public int LayerBuilds { get; private set; }

    private void Execute(in FrameCommand c)
    {
        if (c.IsText) DrawText(c.Text);
        else if (!c.IsMark) DrawSprite(c.Sprite);
    }

    /// <summary>Off draws every call one by one (tests compare the two).</summary>
    internal bool LayerEnabled
    {
        get => _layerEnabled;
        set
        {
            _layerEnabled = value;
            if (value) return;
            DropLayer();
            DropPicture();
        }
    }

    /// <summary>Draws every recorded call of the frame onto the window, one by one, from the clear colour.</summary>
    private void DrawDirect()
    {
        RL.ClearBackground(FontFace.ToColor(_clear));
        _replaying = true;
        try
        {
            for (var i = 0; i < _lastFrame.Count; i++) Execute(_lastFrame[i]);
        }
        finally
        {
            _replaying = false;
        }
    }

    /// <summary>The frame's end: its calls drawn, and kept as the frame the next one is compared with.</summary>
    private void ComposeFrame()
    {
        CollapseGroups();
        // The first frame is drawn call by call: a software rasteriser compiles its framebuffer copy on first use
        // (about 45 ms here), which the window's first picture need not wait for.
        if (_layerEnabled && _framesComposed++ > 0)
        {
            ComposePicture();
        }
        else
        {
            DrawDirect();
            InvalidatePicture();
        }
        _previousCalls.Clear();
        _previousCalls.AddRange(_lastFrame);
        _previousClear = _clear;
    }

    /// <summary>
    /// True when the layer shows calls of this frame, drawing it afresh first when needed; false when there is
    /// none. Needs the frame's call bounds (<see cref="MeasureCalls"/>).
    /// </summary>
    private bool PrepareLayer(int w, int h)
    {
        if (_layerValid && _layerClear == _clear && LayerFits()) return true;
        // What this frame shares with the last one is likely to stay: the layer is drawn afresh from it.
        if (_previousClear != _clear || !ChooseLayerCalls()) return false;
        BuildLayer(w, h);
        return true;
    }

    /// <summary>True when this frame has every call of the layer and draws nothing on top that comes before one it overlaps.</summary>
    private bool LayerFits()
    {
        if (_lastFrame.Count < _layerCalls.Count) return false;
        for (var i = 0; i < _layerCalls.Count; i++)
            if (_inLayer[i] && !Same(_lastFrame[i], _layerCalls[i])) return false;
        for (var i = 0; i < _layerCalls.Count; i++)
        {
            if (_inLayer[i]) continue;
            var box = _frameBoxes[i];
            for (var j = i + 1; j < _layerCalls.Count; j++)
                if (_inLayer[j] && box.Overlaps(_layerBoxes[j])) return false;
        }
        return true;
    }

    /// <summary>
    /// Picks the calls of this frame that the last frame had too, in order, leaving out any that a call drawn on
    /// top and coming before it overlaps; false when none is left.
    /// </summary>
    private bool ChooseLayerCalls()
    {
        _layerValid = false;
        _layerCalls.Clear();
        _inLayer.Clear();
        _layerBoxes.Clear();
        _layerCount = 0;
        var last = -1;
        for (var j = 0; j < _lastFrame.Count; j++)
        {
            var box = _frameBoxes[j];
            var keep = j < _previousCalls.Count && Same(_lastFrame[j], _previousCalls[j]);
            for (var i = 0; keep && i < j; i++)
                if (!_inLayer[i] && _layerBoxes[i].Overlaps(box)) keep = false;
            _layerCalls.Add(_lastFrame[j]);
            _inLayer.Add(keep);
            _layerBoxes.Add(box);
            if (!keep) continue;
            _layerCount++;
            last = j;
        }
        // Calls after the layer's last one are drawn on top in any case.
        var n = last + 1;
        _layerCalls.RemoveRange(n, _layerCalls.Count - n);
        _inLayer.RemoveRange(n, _inLayer.Count - n);
        _layerBoxes.RemoveRange(n, _layerBoxes.Count - n);
        return _layerCount > 0;
    }

    private static bool Same(in FrameCommand a, in FrameCommand b) =>
        a.Kind == b.Kind && (a.IsText ? Rendering.DrawEquality.Same(a.Text, b.Text) : Rendering.DrawEquality.Same(a.Sprite, b.Sprite));

    private void BuildLayer(int w, int h)
    {
        ShaderBinding.Unbind();
        if (!_layerLoaded)
        {
            _layer = RL.LoadRenderTexture(w, h);
            _layerLoaded = true;
        }
        RL.BeginTextureMode(_layer);
        RL.ClearBackground(FontFace.ToColor(_clear));
        _replaying = true;
        try
        {
            for (var i = 0; i < _layerCalls.Count; i++)
                if (_inLayer[i]) Execute(_layerCalls[i]);
        }
        finally
        {
            _replaying = false;
        }
        ShaderBinding.Unbind();
        RL.EndTextureMode();
        _layerClear = _clear;
        _layerValid = true;
        LayerBuilds++;
    }

    private void DropLayer()
    {
        if (_layerLoaded) RL.UnloadRenderTexture(_layer);
        _layer = default;
        _layerLoaded = false;
        _layerValid = false;
        _layerCalls.Clear();
        _inLayer.Clear();
        _layerBoxes.Clear();
        _layerCount = 0;
    }
}
