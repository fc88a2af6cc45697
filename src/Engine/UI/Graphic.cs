using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Something a UI element draws: a colour, and whether it catches the pointer (<see cref="RaycastTarget"/>).
/// One graphic per object; it adds a rect transform to its object if there is none.
/// </summary>
public abstract class Graphic : Component
{
    private Rgba _color = Rgba.White;
    private bool _raycastTarget = true;
    private RectTransform? _rect;

    /// <summary>The tint; a button transition multiplies its state tint into it when drawn.</summary>
    public Rgba Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            Changed();
        }
    }

    /// <summary>Catches the pointer: presses on it go to the button above it, and never reach the world below.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value == _raycastTarget) return;
            _raycastTarget = value;
            Changed();
        }
    }

    /// <summary>The element's rect transform.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    /// <summary>Alpha only: the colour channels stay.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    // A tint multiplied in by the button that targets this graphic.
    internal Rgba StateTint = Rgba.White;

    /// <summary>Called when something visible changed, so that idle frames can skip work.</summary>
    protected static void Changed() => UISystem.Current?.NoteChanged();

    protected override void Awake()
    {
        var rt = RectTransform;
        if (rt.Graphic is not null && rt.Graphic != this) throw new InvalidOperationException($"{GameObject.Name} already has a graphic ({rt.Graphic.GetType().Name})");
        rt.Graphic = this;
        Changed();
    }

    protected override void OnDestroy()
    {
        if (_rect?.Graphic == this) _rect.Graphic = null;
        Changed();
    }
}
