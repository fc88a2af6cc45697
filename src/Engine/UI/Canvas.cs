using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI elements, drawn in window space after the world, ordered by sorting layer
/// (<see cref="SortingLayers"/>) and then by sorting order. A canvas inside another draws with its parent
/// unless <see cref="OverrideSorting"/> gives it its own place in the order.
/// </summary>
public sealed class Canvas : Component
{
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;
    private bool _overrideSorting;
    private RectTransform? _rect;

    internal long Sequence;
    internal int LayerIndex;

    /// <summary>The camera whose world the canvas's world positions are in (the UI camera); none means window pixels.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera that world positions of elements are given at.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>"Default", "UI" or "OverUI" (or a layer added to <see cref="SortingLayers"/>); unknown names sort as "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            value ??= SortingLayers.Default;
            if (value == _sortingLayerName) return;
            _sortingLayerName = value;
            LayerIndex = SortingLayers.IndexOf(value);
            Changed();
        }
    }

    /// <summary>Order within the sorting layer: higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            Changed();
        }
    }

    /// <summary>For a canvas inside another: sort by its own layer and order instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (value == _overrideSorting) return;
            _overrideSorting = value;
            Changed();
        }
    }

    /// <summary>Window pixels per canvas unit: from the canvas scaler on this object, else 1.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rect transform.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    /// <summary>True when this canvas lies inside another one's tree.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<RectTransform>()?.Canvas is not null) return true;
            return false;
        }
    }

    private static void Changed() => UISystem.Current?.NoteCanvasOrderChanged();

    protected override void Awake()
    {
        RectTransform.Canvas = this;
        LayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        UISystem.Current?.Register(this);
    }

    protected override void OnDestroy()
    {
        if (_rect is not null && _rect.Canvas == this) _rect.Canvas = null;
        UISystem.Current?.Unregister(this);
    }
}

/// <summary>The sorting layers canvases are ordered by, back to front.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string UI = "UI";
    public const string OverUI = "OverUI";

    private static readonly string[] Names = [Default, UI, OverUI];

    /// <summary>Position of a layer in the back-to-front order; unknown names count as "Default".</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return 0;
    }
}
