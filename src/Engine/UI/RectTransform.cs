using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units (reference pixels, y up):
/// anchors, pivot, anchored position and size delta as in the familiar toolkits. The anchored position,
/// scale and z rotation are the object's <see cref="Transform"/> local position, scale and euler z, so
/// transform tweens move UI elements too. Layout is recomputed by the UI system only when something changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _anchorMin = new(0.5f, 0.5f);
    private Vec2 _anchorMax = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);
    private Vec2 _sizeDelta = new(100, 100);

    // Layout results, written by the UI system.
    internal Affine2 ToScreen = Affine2.Identity;
    internal Affine2 FromScreen = Affine2.Identity;
    internal Vec2 ComputedSize;
    internal Rect ComputedScreenRect;
    internal bool Dirty = true;
    internal Canvas? OwnerCanvas;
    // The transform values the layout was computed from, to notice tweens and direct transform edits.
    private Vec3 _seenPosition;
    private Vec3 _seenScale;
    private float _seenRotation;

    // The UI parts on this object, registered by them so that the walks need no component lookups.
    internal Graphic? Graphic;
    internal Selectable? Selectable;
    internal CanvasGroup? Group;
    internal Canvas? Canvas;
    internal UIEffect? Effect;

    /// <summary>Makes a new UI object with a rect transform under parent.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rect transform on go, added if it has none.</summary>
    public static RectTransform Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vec2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vec2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of the rectangle that the anchored position places, scale and rotation turn about (0..1).</summary>
    public Vec2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Size added to the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vec2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchors' reference point (the transform's local x and y).</summary>
    public Vec2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vec2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vec3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The transform's local scale.</summary>
    public Vec3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Rotation about the pivot, degrees counterclockwise (the transform's local euler z).</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vec3(e.X, e.Y, value);
        }
    }

    /// <summary>The laid-out size in canvas units (valid after the UI system's layout pass).</summary>
    public Vec2 Size
    {
        get
        {
            EnsureLayout();
            return ComputedSize;
        }
    }

    /// <summary>The rectangle in local coordinates: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The axis-aligned bounds of the element in window pixels (origin top left, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            return ComputedScreenRect;
        }
    }

    /// <summary>The canvas this element is drawn on (nearest canvas up the hierarchy), if any.</summary>
    public Canvas? RootCanvas => FindCanvas();

    /// <summary>Stretches to fill the parent: anchors 0..1, no size delta, centred.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        SizeDelta = Vec2.Zero;
        AnchoredPosition = Vec2.Zero;
        return this;
    }

    /// <summary>Sets both anchors to one point of the parent (and the pivot too, when given).</summary>
    public RectTransform Anchor(Vec2 point, Vec2? pivot = null)
    {
        AnchorMin = point;
        AnchorMax = point;
        if (pivot is { } p) Pivot = p;
        return this;
    }

    /// <summary>Sets the laid-out width and height whatever the anchors span.</summary>
    public void SetSize(Vec2 size)
    {
        var parent = ParentSize();
        SizeDelta = new Vec2(size.X - (_anchorMax.X - _anchorMin.X) * parent.X, size.Y - (_anchorMax.Y - _anchorMin.Y) * parent.Y);
    }

    /// <summary>A window-pixel point in local coordinates (relative to the pivot, canvas units, y up).</summary>
    public Vec2 ScreenToLocalPoint(Vec2 screen)
    {
        EnsureLayout();
        return FromScreen.Apply(screen);
    }

    /// <summary>A local point (relative to the pivot) in window pixels.</summary>
    public Vec2 LocalToScreenPoint(Vec2 local)
    {
        EnsureLayout();
        return ToScreen.Apply(local);
    }

    /// <summary>
    /// Like <see cref="LocalToScreenPoint"/>, but lays the UI out only when this element itself has changed
    /// since its last layout: for per-frame followers, which would otherwise walk every canvas on each call.
    /// A move of a parent is seen at the next layout.
    /// </summary>
    public Vec2 LocalToScreenPointAsLaidOut(Vec2 local)
    {
        if (Dirty) EnsureLayout();
        return ToScreen.Apply(local);
    }

    /// <summary>True when the window-pixel point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vec2 screen)
    {
        var r = Rect;
        var p = ScreenToLocalPoint(screen);
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>
    /// The pivot in the world of the canvas's camera (on the camera's plane). Setting it moves the anchored
    /// position so that the pivot lands there.
    /// </summary>
    public Vec3 WorldPosition
    {
        get => LocalToWorldPoint(Vec2.Zero);
        set
        {
            var parent = ParentRect();
            if (parent is null)
            {
                var s = UICoords.WorldToScreen(FindCanvas(), value);
                AnchoredPosition = s;
                return;
            }
            var inParent = parent.WorldToLocalPoint(value);
            AnchoredPosition = inParent - AnchorReference(parent.Size, parent._pivot);
        }
    }

    /// <summary>A world point (of the canvas's camera) in this element's local coordinates.</summary>
    public Vec2 WorldToLocalPoint(Vec3 world) => ScreenToLocalPoint(UICoords.WorldToScreen(FindCanvas(), world));

    /// <summary>A local point in the world of the canvas's camera.</summary>
    public Vec3 LocalToWorldPoint(Vec2 local) => UICoords.ScreenToWorld(FindCanvas(), LocalToScreenPoint(local));

    /// <summary>Asks for a new layout of this element and what lies under it.</summary>
    public void MarkDirty()
    {
        Dirty = true;
        UISystem.Current?.NoteChanged();
    }

    private void Set(ref Vec2 field, Vec2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    /// <summary>Records the transform values if they changed since the last layout; true when they did.</summary>
    internal bool SyncTransform()
    {
        var t = Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var r = t.LocalEulerAngles.Z;
        if (p == _seenPosition && s == _seenScale && r == _seenRotation) return false;
        _seenPosition = p;
        _seenScale = s;
        _seenRotation = r;
        return true;
    }

    /// <summary>The local map and size of this element inside a parent of the given size and pivot.</summary>
    internal void LayOut(in Affine2 parentToScreen, Vec2 parentSize, Vec2 parentPivot)
    {
        var span = new Vec2((_anchorMax.X - _anchorMin.X) * parentSize.X, (_anchorMax.Y - _anchorMin.Y) * parentSize.Y);
        ComputedSize = new Vec2(span.X + _sizeDelta.X, span.Y + _sizeDelta.Y);
        var pivotAt = AnchorReference(parentSize, parentPivot) + new Vec2(_seenPosition.X, _seenPosition.Y);
        var local = Affine2.TRS(pivotAt, _seenRotation, new Vec2(_seenScale.X, _seenScale.Y));
        SetScreenMap(parentToScreen.Then(local));
    }

    internal void SetScreenMap(in Affine2 toScreen)
    {
        ToScreen = toScreen;
        FromScreen = toScreen.Inverse();
        var r = new Rect(-_pivot.X * ComputedSize.X, -_pivot.Y * ComputedSize.Y, ComputedSize.X, ComputedSize.Y);
        var a = toScreen.Apply(new Vec2(r.X, r.Y));
        var b = toScreen.Apply(new Vec2(r.X + r.Width, r.Y));
        var c = toScreen.Apply(new Vec2(r.X, r.Y + r.Height));
        var d = toScreen.Apply(new Vec2(r.X + r.Width, r.Y + r.Height));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        ComputedScreenRect = new Rect(minX, minY, maxX - minX, maxY - minY);
        Dirty = false;
    }

    // The point between the anchors that the pivot sits on before the anchored offset, in the parent's local space.
    private Vec2 AnchorReference(Vec2 parentSize, Vec2 parentPivot)
    {
        var minX = -parentPivot.X * parentSize.X;
        var minY = -parentPivot.Y * parentSize.Y;
        var ax = minX + parentSize.X * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X);
        var ay = minY + parentSize.Y * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return new Vec2(ax, ay);
    }

    private RectTransform? ParentRect() => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    private Vec2 ParentSize() => ParentRect()?.Size ?? Size;

    internal Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<RectTransform>()?.Canvas;
            if (c is not null) return c;
        }
        return null;
    }

    // Reading a layout value between frames lays the UI out first, so set-up code sees current numbers.
    private static void EnsureLayout()
    {
        var ui = EngineHost.Current?.UI;
        ui?.LayOutIfNeeded(includeHidden: true);
    }

    protected override void OnActiveChanged(bool active) => UISystem.Current?.NoteChanged();

    protected override void OnDestroy() => UISystem.Current?.NoteChanged();
}

/// <summary>Window pixels to and from the world of a canvas's camera.</summary>
internal static class UICoords
{
    public static Vec2 WorldToScreen(Canvas? canvas, Vec3 world)
    {
        var cam = canvas?.WorldCamera;
        if (cam is not null) return cam.WorldToScreenPoint(world);
        // Without a camera the canvas's world is the window itself, y up from the bottom.
        var h = EngineHost.Current?.Backend.ScreenHeight ?? 0;
        return new Vec2(world.X, h - world.Y);
    }

    public static Vec3 ScreenToWorld(Canvas? canvas, Vec2 screen)
    {
        var cam = canvas?.WorldCamera;
        if (cam is not null)
        {
            var w = cam.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0));
            return new Vec3(w.X, w.Y, cam.Transform.Position.Z + canvas!.PlaneDistance);
        }
        var h = EngineHost.Current?.Backend.ScreenHeight ?? 0;
        return new Vec3(screen.X, h - screen.Y, 0);
    }
}
