using Engine.Backends;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The canvases of one host: lays them out when something changed, gives the pointer's presses to the
/// topmost interactable element under it (marking those presses consumed, so the world leaves them
/// alone), tints buttons by state and draws every canvas after the world, by sorting layer and order.
/// An idle frame allocates nothing.
/// </summary>
public sealed class UISystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _order = [];
    private static readonly Comparison<Canvas> CanvasOrder = CompareCanvases;
    private long _nextSequence;
    private bool _orderDirty;
    private bool _forceLayout = true;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private long _castVersion = -1;
    private Vec2 _castAt = new(float.NaN, float.NaN);
    private Selectable? _hovered;
    private Selectable? _pressed;
    private RectTransform? _lastHit;
    private readonly List<InputField> _fields = [];
    private readonly List<InputField> _tabOrder = [];
    // Walk state, kept in fields so the recursive walks take no closures.
    private Vec2 _castPoint;
    private RectTransform? _castHit;

    internal UISystem(EngineHost host) => _host = host;

    /// <summary>The UI system of the host running on this thread.</summary>
    public static UISystem? Current => EngineHost.Current?.UI;

    /// <summary>Grows whenever something that could change what is drawn changed (layout, colours, texts, states).</summary>
    public long Version { get; private set; }

    /// <summary>How many times an element's layout was computed since the start (tests watch it stay still).</summary>
    public long LayoutCount { get; private set; }

    /// <summary>The selectable pressed last, until another takes a press or it is destroyed.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>The text field that has the keyboard, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>The selectable under the pointer, if the topmost raycast target there belongs to one.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>The selectable holding the current press.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>True when a raycast-target graphic lies under the pointer.</summary>
    public bool IsPointerOverUI => _lastHit is not null;

    /// <summary>Canvases drawn last frame, back to front.</summary>
    public IReadOnlyList<Canvas> DrawOrder => _order;

    /// <summary>UI drawables handed to the backend in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = _nextSequence++;
        _canvases.Add(c);
        NoteCanvasOrderChanged();
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) NoteCanvasOrderChanged();
    }

    internal void NoteCanvasOrderChanged()
    {
        _orderDirty = true;
        _forceLayout = true;
        Version++;
    }

    internal void NoteChanged(bool relayout = false)
    {
        Version++;
        if (relayout) _forceLayout = true;
    }

    internal void Forget(Selectable s)
    {
        if (_hovered == s) _hovered = null;
        if (_pressed == s) _pressed = null;
        if (Focused == s) Focused = null;
        if (FocusedField == s) FocusField(null);
    }

    internal void RegisterField(InputField f)
    {
        if (!_fields.Contains(f)) _fields.Add(f);
    }

    internal void UnregisterField(InputField f) => _fields.Remove(f);

    /// <summary>True when a text is the contents label of a field (the UI dump leaves such texts out).</summary>
    internal bool IsFieldText(Text text)
    {
        foreach (var f in _fields)
            if (f.TextComponent == text) return true;
        return false;
    }

    /// <summary>Gives the keyboard to a field (null: to none). The game's text-key shortcuts stay off for this frame.</summary>
    internal void FocusField(InputField? field)
    {
        if (field == FocusedField) return;
        FocusedField?.SetFocused(false);
        FocusedField = field;
        field?.SetFocused(true);
        if (field is not null) _host.Backend.TextKeysTaken = true;
        Version++;
    }

    /// <summary>Tab: the next (step 1) or previous (-1) interactable field of the same canvas, in hierarchy order, wrapping round.</summary>
    internal void MoveFocus(InputField from, int step)
    {
        var canvas = from.RectTransform.OwnerCanvas ?? from.RectTransform.RootCanvas;
        if (canvas is null) return;
        _tabOrder.Clear();
        CollectFields(canvas.Transform);
        var at = _tabOrder.IndexOf(from);
        if (_tabOrder.Count == 0 || (at >= 0 && _tabOrder.Count == 1)) return;
        var next = at < 0 ? 0 : ((at + step) % _tabOrder.Count + _tabOrder.Count) % _tabOrder.Count;
        var field = _tabOrder[next];
        _tabOrder.Clear();
        FocusField(field);
        // As in a browser form: the field Tab moves to has all its text selected, ready to retype.
        field.SelectAll();
    }

    private void CollectFields(SceneGraph.Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<RectTransform>()?.Selectable is InputField f && f.IsInteractable()) _tabOrder.Add(f);
        for (var i = 0; i < t.ChildCount; i++) CollectFields(t.GetChild(i));
    }

    internal string Clipboard() => _host.Backend.GetClipboardText() ?? "";

    internal void SetClipboard(string text) => _host.Backend.SetClipboardText(text);

    /// <summary>This frame's typing and keys go to the focused field; a field that cannot take them loses focus.</summary>
    private void ProcessKeys()
    {
        if (FocusedField is { } f && !f.IsInteractable()) FocusField(null);
        _host.Backend.TextKeysTaken = FocusedField is not null;
        if (FocusedField is null) return;
        var keyboard = _host.Keyboard;
        foreach (var c in keyboard.Chars) FocusedField?.Type(c);
        foreach (var press in keyboard.Presses)
        {
            // Tab may hand the rest of the frame's keys to another field.
            if (FocusedField is not { } field) break;
            field.Press(press, this);
        }
    }

    /// <summary>
    /// Lays out every canvas whose elements or window changed; reading a rect transform's layout calls this
    /// with includeHidden, so that set-up code sees current numbers in a hidden screen too. The frame's own
    /// layout leaves hidden screens for when they show: a game keeps most of its screens loaded and hidden.
    /// </summary>
    public void LayOutIfNeeded(bool includeHidden = false)
    {
        var w = _host.Backend.ScreenWidth;
        var h = _host.Backend.ScreenHeight;
        var force = _forceLayout || w != _lastWidth || h != _lastHeight;
        _forceLayout = false;
        _lastWidth = w;
        _lastHeight = h;
        var before = LayoutCount;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || c.IsNested) continue;
            if (!includeHidden && !c.GameObject.ActiveInHierarchy)
            {
                // Laid out in full when it shows again, should the window have changed meanwhile.
                if (force) c.RectTransform.Dirty = true;
                continue;
            }
            LayOutCanvas(c, w, h, force);
        }
        if (LayoutCount != before) Version++;
    }

    private void LayOutCanvas(Canvas c, int w, int h, bool force)
    {
        var rt = c.RectTransform;
        var scaler = c.GameObject.GetComponent<CanvasScaler>();
        var scale = scaler?.ScaleFor(w, h) ?? 1f;
        if (scale <= 0) scale = 1f;
        var changed = force || rt.Dirty || scale != c.ScaleFactor;
        rt.SyncTransform();
        c.ScaleFactor = scale;
        if (changed)
        {
            // A root canvas covers the window whatever its own transform says.
            rt.ComputedSize = new Vec2(w / scale, h / scale);
            var pivot = rt.Pivot;
            rt.SetScreenMap(new Affine2(scale, 0, 0, -scale, pivot.X * w, (1 - pivot.Y) * h));
            LayoutCount++;
        }
        LayOutChildren(rt, c, changed);
    }

    private void LayOutChildren(RectTransform parent, Canvas canvas, bool parentChanged)
    {
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (!go.ActiveSelf)
            {
                // Laid out when it shows again.
                if (parentChanged) rt.Dirty = true;
                continue;
            }
            var moved = rt.SyncTransform();
            var changed = parentChanged || moved || rt.Dirty;
            if (changed)
            {
                rt.LayOut(parent.ToScreen, parent.ComputedSize, parent.Pivot);
                LayoutCount++;
            }
            rt.OwnerCanvas = canvas;
            if (rt.Canvas is { } nested) nested.ScaleFactor = canvas.ScaleFactor;
            LayOutChildren(rt, canvas, changed);
        }
    }

    /// <summary>Routes this frame's pointer: hover, press, and the click when a press ends on the button it began on.</summary>
    internal void ProcessInput(Pointer pointer)
    {
        var before = Version;
        RouteInput(pointer);
        // The UI's part of the signal: a press, release, hover, focus or key changed its state. A pointer that
        // only moves changes nothing until something it drives moves, which the drawn frame shows.
        if (Version != before || _host.Keyboard.Chars.Length > 0 || _host.Keyboard.Presses.Length > 0) _host.Changes.Raise();
    }

    private void RouteInput(Pointer pointer)
    {
        if (_canvases.Count == 0 && _pressed is null && _hovered is null && FocusedField is null)
        {
            _host.Backend.TextKeysTaken = false;
            return;
        }
        LayOutIfNeeded();
        var pos = pointer.Position;
        var phase = pointer.Phase;
        if (phase is PointerPhase.Began or PointerPhase.Ended || pos != _castAt || Version != _castVersion)
        {
            _lastHit = Raycast(pos);
            _castAt = pos;
            _castVersion = Version;
            SetHovered(HandlerOf(_lastHit));
        }
        if (phase == PointerPhase.Began)
        {
            if (_lastHit is not null) pointer.Consume();
            var handler = _hovered;
            if (handler is not null && handler.IsInteractable())
            {
                _pressed = handler;
                handler.IsPressed = true;
                Focused = handler;
                Version++;
            }
            // A press anywhere but on a field takes the keyboard away from the focused one.
            if (_pressed is InputField field && _pressed == handler)
            {
                FocusField(field);
                field.LayOutText(_host.Backend, _host.Render.DefaultFont);
                field.PointerDown(pos.X, extend: (_host.Keyboard.Held & KeyModifiers.Shift) != 0);
            }
            else
            {
                FocusField(null);
            }
        }
        else if (phase is PointerPhase.Moved && _pressed is InputField dragged && dragged.IsFocused)
        {
            dragged.PointerDrag(pos.X);
        }
        else if (phase == PointerPhase.Ended && _pressed is { } pressed)
        {
            _pressed = null;
            pressed.IsPressed = false;
            Version++;
            if (_hovered == pressed && pressed.IsInteractable()) pressed.OnClick();
        }
        ProcessKeys();
    }

    private void SetHovered(Selectable? s)
    {
        if (s == _hovered) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = s;
        if (s is not null) s.IsHovered = true;
        Version++;
    }

    /// <summary>The topmost raycast-target element under a window point, if any.</summary>
    public RectTransform? Raycast(Vec2 screen)
    {
        LayOutIfNeeded();
        SortIfNeeded();
        _castPoint = screen;
        _castHit = null;
        foreach (var c in _order)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!AncestorsBlock(c)) continue;
            CastElement(c.RectTransform, blocks: true, root: true);
        }
        var hit = _castHit;
        _castHit = null;
        return hit;
    }

    /// <summary>The selectable that would take a press on this element: its own, or the nearest one above it.</summary>
    public static Selectable? HandlerOf(RectTransform? rt)
    {
        for (var t = rt?.Transform; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r is null) break;
            if (r.Selectable is { } s && s.Enabled) return s;
        }
        return null;
    }

    private void CastElement(RectTransform rt, bool blocks, bool root)
    {
        if (!root && rt.Canvas is { OverrideSorting: true }) return;
        if (rt.Group is { Enabled: true } g)
        {
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        if (blocks && rt.Graphic is { Enabled: true, RaycastTarget: true } && Inside(rt, _castPoint)) _castHit = rt;
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is not null) CastElement(child, blocks, false);
        }
    }

    private static bool Inside(RectTransform rt, Vec2 screen)
    {
        var p = rt.FromScreen.Apply(screen);
        var s = rt.ComputedSize;
        var x0 = -rt.Pivot.X * s.X;
        var y0 = -rt.Pivot.Y * s.Y;
        return p.X >= x0 && p.X <= x0 + s.X && p.Y >= y0 && p.Y <= y0 + s.Y;
    }

    // A canvas nested in another takes the groups above it into account.
    private static bool AncestorsBlock(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.Group;
            if (g is null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static (float Alpha, bool Interactable, bool Gray) Inherited(Canvas c)
    {
        float alpha = 1;
        var interactable = true;
        var gray = false;
        var groupsDone = false;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (rt.Effect is { Enabled: true, EffectMode: EffectMode.Grayscale }) gray = true;
            if (groupsDone || rt.Group is not { Enabled: true } g) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            if (g.IgnoreParentGroups) groupsDone = true;
        }
        return (alpha, interactable, gray);
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _order.Clear();
        foreach (var c in _canvases)
            if (!c.IsDestroyed && (c.OverrideSorting || !c.IsNested)) _order.Add(c);
        _order.Sort(CanvasOrder);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        var c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        return a.Sequence.CompareTo(b.Sequence);
    }

    // ----- drawing -----

    private IPlatformBackend? _backend;
    private Font? _defaultFont;
    private int _drawn;

    /// <summary>Draws the canvases below the "OverUI" layer over the world (the render system calls this after the world).</summary>
    // Two passes a frame: the world's over-UI drawables go between them (see RenderSystem).
    internal void DrawBelowOverUI(IPlatformBackend backend)
    {
        _drawn = 0;
        DrawLayers(backend, overUI: false);
    }

    /// <summary>Draws the canvases on "OverUI", last in the frame.</summary>
    internal void DrawOverUI(IPlatformBackend backend) => DrawLayers(backend, overUI: true);

    private void DrawLayers(IPlatformBackend backend, bool overUI)
    {
        if (_canvases.Count > 0)
        {
            LayOutIfNeeded();
            SortIfNeeded();
            _backend = backend;
            _defaultFont = _host.Render.DefaultFont;
            var over = SortingLayers.IndexOf(SortingLayers.OverUI);
            foreach (var c in _order)
            {
                if ((c.LayerIndex >= over) != overUI || !c.IsActiveAndEnabled) continue;
                var (alpha, interactable, gray) = c.IsNested ? Inherited(c) : (1f, true, false);
                if (alpha <= 0) continue;
                DrawElement(c.RectTransform, alpha, interactable, gray, root: true);
            }
            _backend = null;
        }
        LastDrawCount = _drawn;
    }

    /// <param name="inGroup">Drawn into a group's picture: no group below starts another.</param>
    /// <param name="pictured">The element is that group's own, whose alpha the picture takes.</param>
    private void DrawElement(RectTransform rt, float alpha, bool interactable, bool gray, bool root, bool inGroup = false, bool pictured = false)
    {
        if (!root && rt.Canvas is { OverrideSorting: true }) return;
        if (rt.Group is { Enabled: true } g && !pictured)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
            if (g.DrawnAsOnePicture && !inGroup && alpha > 0.001f && alpha < 1f && _backend!.DrawsGroups)
            {
                _backend.BeginGroup(alpha);
                DrawElement(rt, 1f, interactable, gray, root, inGroup: true, pictured: true);
                _backend.EndGroup();
                return;
            }
        }
        if (alpha <= 0.001f) return;
        if (rt.Effect is { Enabled: true } e) gray |= e.EffectMode == EffectMode.Grayscale;
        if (rt.Selectable is { } sel && sel.TargetGraphic is { } target)
            target.StateTint = TintOf(sel, interactable);
        var graphic = rt.Graphic;
        if (graphic is { Enabled: true })
        {
            if (graphic is Image image) DrawImage(rt, image, alpha, gray);
            else if (graphic is Text text) DrawText(rt, text, alpha, gray);
        }
        var field = rt.Selectable as InputField;
        if (field is not null)
        {
            field.LayOutText(_backend!, _defaultFont);
            // The highlight lies under the text, the caret over it.
            if (field.SelectionRect(out var selection)) DrawBar(selection, InputField.SelectionColor, alpha, gray);
        }
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is not null) DrawElement(child, alpha, interactable, gray, false, inGroup);
        }
        if (field is not null && field.CaretVisible(_host.Clock.UnscaledTime) && field.CaretRect(out var caret, out var caretColor))
            DrawBar(caret, caretColor, alpha, gray);
    }

    private void DrawBar(Rect r, Rgba color, float alpha, bool gray)
    {
        var c = color.WithAlpha(color.A * alpha);
        if (c.A <= 0.001f || r.Width <= 0 || r.Height <= 0) return;
        var cmd = new SpriteDraw
        {
            Shape = SpriteShape.RoundedRect,
            CenterX = r.X + r.Width * 0.5f,
            CenterY = r.Y + r.Height * 0.5f,
            Width = r.Width,
            Height = r.Height,
            Color = c,
            Grayscale = gray,
        };
        _backend!.DrawSprite(in cmd);
        _drawn++;
    }

    private static Rgba TintOf(Selectable s, bool groupsInteractable)
    {
        var c = s.Colors;
        // A switched-off component (a button locked for a moment) keeps its normal look; only non-interactable ones grey.
        if (!s.Enabled) return c.Normal;
        if (!groupsInteractable || !s.Interactable) return c.Disabled;
        if (s.IsPressed && s.IsHovered) return c.Pressed;
        if (s.IsHovered) return c.Highlighted;
        return c.Normal;
    }

    internal static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void DrawImage(RectTransform rt, Image image, float alpha, bool gray)
    {
        if (!image.HasSomethingToDraw) return;
        var m = rt.ToScreen;
        var size = rt.ComputedSize;
        var pivot = rt.Pivot;
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var w = size.X;
        var h = size.Y;
        if (image.Type == ImageType.Filled) w *= image.FillAmount;
        var sprite = image.Sprite is { IsReleased: false } ? image.Sprite : null;
        if (sprite is not null && image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            var aspect = (float)sprite.Width / sprite.Height;
            if (w / h > aspect)
            {
                var nw = h * aspect;
                x0 += (w - nw) * pivot.X;
                w = nw;
            }
            else
            {
                var nh = w / aspect;
                y0 += (h - nh) * pivot.Y;
                h = nh;
            }
        }
        var sx = m.ScaleX;
        var sy = m.ScaleY;
        var pw = w * sx;
        var ph = h * sy;
        if (pw < 0.01f || ph < 0.01f) return;
        var centre = m.Apply(new Vec2(x0 + w * 0.5f, y0 + h * 0.5f));
        var color = Multiply(Multiply(image.Color, image.StateTint), new Rgba(1, 1, 1, alpha));
        if (color.A <= 0.001f) return;
        var shorter = MathF.Min(pw, ph);
        var cmd = new SpriteDraw
        {
            Shape = sprite is not null ? SpriteShape.Picture : image.Shape,
            TextureId = sprite?.BackendId ?? 0,
            CenterX = centre.X,
            CenterY = centre.Y,
            Width = pw,
            Height = ph,
            RotationDegrees = ScreenRotation(m),
            Color = color,
            CornerRadius = shorter > 0 ? MathF.Min(0.5f, image.CornerRadius * sx / shorter) : 0,
            LineWidth = image.LineWidth * sx,
            Grayscale = gray,
        };
        if (sprite is not null && image.Type == ImageType.Sliced)
        {
            var b = image.Border;
            cmd.SliceLeft = b.Left;
            cmd.SliceTop = b.Top;
            cmd.SliceRight = b.Right;
            cmd.SliceBottom = b.Bottom;
            cmd.SliceScale = sx;
        }
        _backend!.DrawSprite(in cmd);
        _drawn++;
    }

    private void DrawText(RectTransform rt, Text text, float alpha, bool gray)
    {
        var s = text.Value;
        if (s.Length == 0) return;
        var m = rt.ToScreen;
        var sy = m.ScaleY;
        var sx = m.ScaleX;
        var px = text.FontSize * sy;
        if (px < 0.5f) return;
        var color = Multiply(Multiply(text.Color, text.StateTint), new Rgba(1, 1, 1, alpha));
        if (color.A <= 0.001f) return;
        var fontId = (text.Font ?? _defaultFont)?.BackendId ?? 0;
        var size = rt.ComputedSize;
        var rectW = size.X * sx;
        if (text.WordWrap && rectW > 0)
        {
            if (text.Wrapped is null || text.WrappedAt != px || text.WrappedWidth != rectW || text.WrappedFont != fontId)
            {
                text.Wrapped = WrapLines(s, fontId, px, rectW);
                text.WrappedAt = px;
                text.WrappedWidth = rectW;
                text.WrappedFont = fontId;
                text.MeasuredAt = -1;
            }
            s = text.Wrapped;
        }
        if (text.MeasuredAt != px || text.MeasuredFont != fontId)
        {
            text.Measured = _backend!.MeasureText(fontId, s, px);
            text.MeasuredAt = px;
            text.MeasuredFont = fontId;
        }
        var measured = text.Measured;
        if (text.BestFit && rectW > 0 && measured.X > rectW)
        {
            var k = rectW / measured.X;
            px *= k;
            measured = new Vec2(measured.X * k, measured.Y * k);
        }
        var pivot = rt.Pivot;
        var left = -pivot.X * size.X;
        var bottom = -pivot.Y * size.Y;
        var x = text.Alignment switch
        {
            TextAlign.Left => left,
            TextAlign.Right => left + size.X,
            _ => left + size.X * 0.5f,
        };
        var half = sy > 0 ? measured.Y * 0.5f / sy : 0;
        var y = text.VerticalAlignment switch
        {
            VerticalAlign.Top => bottom + size.Y - half,
            VerticalAlign.Bottom => bottom + half,
            _ => bottom + size.Y * 0.5f,
        };
        var at = m.Apply(new Vec2(x, y));
        var cmd = new TextDraw
        {
            Text = s,
            FontId = fontId,
            X = at.X,
            Y = at.Y,
            PixelSize = px,
            Color = color,
            Align = text.Alignment,
            RotationDegrees = ScreenRotation(m),
            Outline = text.Outline * sx,
            OutlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha),
            Grayscale = gray,
        };
        _backend!.DrawText(in cmd);
        _drawn++;
    }

    // Greedy breaking at spaces; runs only when the text, its size or its width changed.
    private string WrapLines(string s, int fontId, float px, float width)
    {
        var backend = _backend!;
        var result = new System.Text.StringBuilder(s.Length + 8);
        var lines = s.Split('\n');
        for (var l = 0; l < lines.Length; l++)
        {
            if (l > 0) result.Append('\n');
            var line = lines[l].TrimEnd('\r');
            if (backend.MeasureText(fontId, line, px).X <= width)
            {
                result.Append(line);
                continue;
            }
            var current = "";
            foreach (var word in line.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length == 0 || backend.MeasureText(fontId, candidate, px).X <= width)
                {
                    current = candidate;
                    continue;
                }
                result.Append(current).Append('\n');
                current = word;
            }
            result.Append(current);
        }
        return result.ToString();
    }

    // Counterclockwise as seen on screen (the map turns y up into y down).
    private static float ScreenRotation(in Affine2 m)
    {
        if (m.B == 0 && m.A >= 0) return 0;
        return MathF.Atan2(-m.B, m.A) * (180f / MathF.PI);
    }

    // ----- walking the visible tree (the UI dump) -----

    /// <summary>
    /// Calls visit for every active element of every drawn canvas whose canvas-group alpha is above 0, back to
    /// front, with its path of names from the canvas's object (in a shared buffer valid during the call).
    /// </summary>
    public void VisitVisible(IUIVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        LayOutIfNeeded();
        SortIfNeeded();
        foreach (var c in _order)
        {
            if (!c.IsActiveAndEnabled) continue;
            var (alpha, interactable, _) = c.IsNested ? Inherited(c) : (1f, true, false);
            if (alpha <= 0) continue;
            _pathLength = 0;
            // A nested canvas drawn on its own is still named from its screen's root.
            if (c.IsNested) AppendAncestors(c.Transform.Parent);
            VisitElement(visitor, c.RectTransform, alpha, interactable, root: true);
        }
    }

    private char[] _path = new char[256];
    private int _pathLength;

    private void VisitElement(IUIVisitor visitor, RectTransform rt, float alpha, bool interactable, bool root)
    {
        if (!root && rt.Canvas is { OverrideSorting: true }) return;
        if (rt.Group is { Enabled: true } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
        }
        if (alpha <= 0.001f) return;
        var mark = _pathLength;
        AppendToPath(rt.GameObject.Name);
        var interactableHere = rt.Selectable is { } s && interactable && s.Interactable && s.Enabled;
        visitor.Visit(rt, _path.AsSpan(0, _pathLength), interactableHere);
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is not null) VisitElement(visitor, child, alpha, interactable, false);
        }
        _pathLength = mark;
    }

    private void AppendAncestors(Engine.SceneGraph.Transform? t)
    {
        if (t is null) return;
        AppendAncestors(t.Parent);
        AppendToPath(t.GameObject.Name);
    }

    private void AppendToPath(string name)
    {
        var need = _pathLength + name.Length + 1;
        if (need > _path.Length) Array.Resize(ref _path, Math.Max(need, _path.Length * 2));
        if (_pathLength > 0) _path[_pathLength++] = '/';
        name.CopyTo(0, _path, _pathLength, name.Length);
        _pathLength += name.Length;
    }
}

/// <summary>Receives the visible elements of <see cref="UISystem.VisitVisible"/>.</summary>
public interface IUIVisitor
{
    /// <summary>One element; path is only valid during the call; interactable is false for elements without a selectable.</summary>
    void Visit(RectTransform element, ReadOnlySpan<char> path, bool interactable);
}
