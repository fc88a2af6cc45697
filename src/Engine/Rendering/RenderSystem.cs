using Engine.Backends;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Collects the visible world drawables, sorts them by sorting order, then far to near, then by
/// registration, and hands them to the backend in screen pixels. Allocates nothing per frame.
/// A frame draws in three bands: the world, then <see cref="AfterWorld"/> (the UI canvases below the
/// "OverUI" layer), then the world drawables on "OverUI" (<see cref="IDrawable.IsOverUI"/>), then
/// <see cref="AfterOverUI"/> (the canvases on "OverUI").
/// </summary>
public sealed class RenderSystem
{
    private readonly List<IDrawable> _drawables = [];
    private readonly Dictionary<IDrawable, long> _sequence = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = [];
    private readonly List<Entry> _frame = [];
    private static readonly Comparison<Entry> Order = CompareEntries;
    private long _next;

    private struct Entry
    {
        public IDrawable Drawable;
        public int SortingOrder;
        public float Depth;
        public long Sequence;
        public bool OverUI;
    }

    /// <summary>Fonts that labels without a font of their own use.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>The main camera: the first registered one still alive, unless set.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_main is { IsDestroyed: false }) return _main;
            foreach (var c in _cameras)
                if (!c.IsDestroyed) return c;
            return null;
        }
        set => _main = value;
    }
    private Camera? _main;

    /// <summary>Drawables handed to the backend in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Called after the world is drawn (the UI canvases below the "OverUI" layer draw here).</summary>
    public event Action<IPlatformBackend>? AfterWorld;

    /// <summary>Called after the world's over-UI drawables, before the frame ends (the canvases on "OverUI" draw here).</summary>
    public event Action<IPlatformBackend>? AfterOverUI;

    internal void Register(IDrawable d)
    {
        if (_sequence.ContainsKey(d)) return;
        _sequence[d] = _next++;
        _drawables.Add(d);
    }

    internal void Unregister(IDrawable d)
    {
        if (_sequence.Remove(d)) _drawables.Remove(d);
    }

    internal void RegisterCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c)
    {
        _cameras.Remove(c);
        if (_main == c) _main = null;
    }

    public int DrawableCount => _drawables.Count;

    public void Draw(IPlatformBackend backend)
    {
        var cam = MainCamera;
        var w = backend.ScreenWidth;
        var h = backend.ScreenHeight;
        foreach (var c in _cameras) c.SetScreenSize(w, h);
        backend.BeginDraw(cam?.BackgroundColor ?? Rgba.Black);
        var count = 0;
        if (cam is not null)
        {
            _frame.Clear();
            foreach (var d in _drawables)
            {
                if (!d.IsVisible) continue;
                _frame.Add(new Entry { Drawable = d, SortingOrder = d.SortingOrder, Depth = d.SortDepth, Sequence = _sequence[d], OverUI = d.IsOverUI });
            }
            _frame.Sort(Order);
            var ppu = cam.PixelsPerUnit;
            // The over-UI entries sort last; they wait for the canvases below them.
            var overUI = 0;
            while (overUI < _frame.Count && !_frame[overUI].OverUI) overUI++;
            for (var i = 0; i < overUI; i++) DrawEntry(backend, cam, _frame[i].Drawable, ppu);
            AfterWorld?.Invoke(backend);
            for (var i = overUI; i < _frame.Count; i++) DrawEntry(backend, cam, _frame[i].Drawable, ppu);
            count = _frame.Count;
            _frame.Clear();
        }
        else
        {
            AfterWorld?.Invoke(backend);
        }
        AfterOverUI?.Invoke(backend);
        LastDrawCount = count;
        backend.EndDraw();
    }

    private void DrawEntry(IPlatformBackend backend, Camera cam, IDrawable d, float ppu)
    {
        if (d is SpriteRenderer s) DrawSprite(backend, cam, s, ppu);
        else if (d is TextLabel t) DrawText(backend, cam, t, ppu);
        else if (d is ISpriteBatch b) b.DrawSprites(backend, cam);
    }

    private static void DrawSprite(IPlatformBackend backend, Camera cam, SpriteRenderer s, float ppu)
    {
        var t = s.Transform;
        var pos = cam.WorldToScreenPoint(t.Position);
        var scale = t.LossyScale;
        var size = s.DrawSize;
        var (flipX, flipY) = Foreshorten(t);
        var cmd = new SpriteDraw
        {
            Shape = s.Shape,
            TextureId = s.Texture?.BackendId ?? 0,
            CenterX = pos.X,
            CenterY = pos.Y,
            Width = size.X * scale.X * ppu * flipX,
            Height = size.Y * scale.Y * ppu * flipY,
            RotationDegrees = t.WorldRotationZ,
            Color = s.Color,
            CornerRadius = s.CornerRadius,
            LineWidth = s.LineWidth * ppu,
        };
        if (cmd.Width == 0 || cmd.Height == 0) return;
        backend.DrawSprite(in cmd);
    }

    private void DrawText(IPlatformBackend backend, Camera cam, TextLabel l, float ppu)
    {
        var t = l.Transform;
        var pos = cam.WorldToScreenPoint(t.Position);
        var scale = t.LossyScale;
        var (flipX, flipY) = Foreshorten(t);
        var px = l.FontSize * TextLabel.UnitsPerPoint * ppu * MathF.Abs(scale.Y) * MathF.Min(flipX, flipY);
        if (px < 0.5f) return;
        var cmd = new TextDraw
        {
            Text = l.Text,
            FontId = (l.Font ?? DefaultFont)?.BackendId ?? 0,
            X = pos.X,
            Y = pos.Y,
            PixelSize = px,
            Color = l.Color,
            Align = l.Align,
            RotationDegrees = t.WorldRotationZ,
            Outline = l.Outline * ppu,
            OutlineColor = l.OutlineColor,
        };
        backend.DrawText(in cmd);
    }

    /// <summary>
    /// Drawing is flat, so a turn about y narrows a sprite and a turn about x flattens it: enough for
    /// card-style flips without a 3D pipeline.
    /// </summary>
    private static (float X, float Y) Foreshorten(SceneGraph.Transform t)
    {
        var e = t.EulerAngles;
        if (e.X == 0 && e.Y == 0) return (1f, 1f);
        return (MathF.Abs(MathF.Cos(e.Y * (MathF.PI / 180f))), MathF.Abs(MathF.Cos(e.X * (MathF.PI / 180f))));
    }

    private static int CompareEntries(Entry a, Entry b)
    {
        var c = a.OverUI.CompareTo(b.OverUI);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth); // larger z is further from the camera: drawn first
        if (c != 0) return c;
        return a.Sequence.CompareTo(b.Sequence);
    }
}
