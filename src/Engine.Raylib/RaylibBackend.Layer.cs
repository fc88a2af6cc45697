using Engine.Mathematics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The cached layer: the leading draw calls that two frames in a row had in common (the background pictures,
/// the board's frame and slots), drawn once into a texture of the window's size. Later frames that start with
/// the same calls copy the texture instead, without blending, and draw only the rest. The software rasteriser
/// spends nearly all of a frame filling pixels, and the background's filtered picture and the board's large
/// translucent shapes are most of them.
/// </summary>
public sealed partial class RaylibBackend
{
    private readonly List<FrameCommand> _layerCalls = new(256);
    private readonly List<FrameCommand> _previousCalls = new(256);
    private RenderTexture2D _layer;
    private bool _layerLoaded;
    private bool _layerValid;
    private bool _layerEnabled;
    private Rgba _layerClear;
    private Rgba _previousClear;

    /// <summary>How many leading calls of each frame the cached layer shows; 0 while there is none.</summary>
    public int LayerCalls => _layerValid ? _layerCalls.Count : 0;

    /// <summary>Times the layer was drawn afresh (a new background, board or window size).</summary>
    public int LayerBuilds { get; private set; }

    private void Execute(in FrameCommand c)
    {
        if (c.IsText) DrawText(c.Text);
        else DrawSprite(c.Sprite);
    }

    /// <summary>Off draws every call one by one (tests compare the two).</summary>
    internal bool LayerEnabled
    {
        get => _layerEnabled;
        set
        {
            _layerEnabled = value;
            if (!value) DropLayer();
        }
    }

    /// <summary>Draws the frame's recorded calls: the cached layer for those it shows, the others one by one.</summary>
    private void DrawRecorded()
    {
        var start = _layerEnabled ? UseLayer() : 0;
        _replaying = true;
        try
        {
            for (var i = start; i < _lastFrame.Count; i++) Execute(_lastFrame[i]);
        }
        finally
        {
            _replaying = false;
        }
    }

    /// <summary>The frame's end: its calls drawn, and kept as the frame the next one is compared with.</summary>
    private void ComposeFrame()
    {
        DrawRecorded();
        _previousCalls.Clear();
        _previousCalls.AddRange(_lastFrame);
        _previousClear = _clear;
    }

    /// <summary>Copies the layer to the screen if this frame starts with its calls, building it first when needed; the calls it covers.</summary>
    private int UseLayer()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (_layerLoaded && (_layer.Texture.Width != w || _layer.Texture.Height != h)) DropLayer();
        if (_layerValid && _layerClear == _clear && Leading(_layerCalls) == _layerCalls.Count)
        {
            CopyLayer(w, h);
            return _layerCalls.Count;
        }
        // What this frame shares with the last one is likely to stay: the layer is drawn afresh from it.
        var stable = _previousClear == _clear ? Leading(_previousCalls) : 0;
        if (stable == 0) return 0;
        BuildLayer(stable, w, h);
        CopyLayer(w, h);
        return stable;
    }

    /// <summary>The number of leading calls of this frame equal to those in calls.</summary>
    private int Leading(List<FrameCommand> calls)
    {
        var n = Math.Min(calls.Count, _lastFrame.Count);
        for (var i = 0; i < n; i++)
            if (!Same(_lastFrame[i], calls[i])) return i;
        return n;
    }

    private static bool Same(in FrameCommand a, in FrameCommand b) =>
        a.IsText == b.IsText && (a.IsText ? Rendering.DrawEquality.Same(a.Text, b.Text) : Rendering.DrawEquality.Same(a.Sprite, b.Sprite));

    private void BuildLayer(int calls, int w, int h)
    {
        ShapeRenderer.Unbind();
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
            for (var i = 0; i < calls; i++) Execute(_lastFrame[i]);
        }
        finally
        {
            _replaying = false;
        }
        ShapeRenderer.Unbind();
        RL.EndTextureMode();
        _layerCalls.Clear();
        for (var i = 0; i < calls; i++) _layerCalls.Add(_lastFrame[i]);
        _layerClear = _clear;
        _layerValid = true;
        LayerBuilds++;
    }

    private void CopyLayer(int w, int h)
    {
        ShapeRenderer.Unbind();
        // Pixel for pixel, colours as they are: the layer's alpha is what blending left in it, not coverage.
        FramebufferCopy.ToWindow(_layer, w, h);
    }

    private void DropLayer()
    {
        if (_layerLoaded) RL.UnloadRenderTexture(_layer);
        _layer = default;
        _layerLoaded = false;
        _layerValid = false;
        _layerCalls.Clear();
    }
}
