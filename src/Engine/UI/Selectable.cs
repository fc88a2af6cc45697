using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>The look of a selectable in each state: tints multiplied into its target graphic's colour.</summary>
public readonly record struct ColorBlock(Rgba Normal, Rgba Highlighted, Rgba Pressed, Rgba Disabled)
{
    /// <summary>White, a faint darkening on hover, a stronger one when pressed, half-transparent grey when disabled.</summary>
    public static readonly ColorBlock Default = new(
        Rgba.White,
        new Rgba(0.93f, 0.93f, 0.93f, 1f),
        new Rgba(0.78f, 0.78f, 0.78f, 1f),
        new Rgba(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The state a selectable shows.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>
/// A UI element that takes presses: interactable or not (also through its canvas groups), tinting its
/// target graphic by state. The UI system gives it the press when it is the topmost interactable element
/// under the pointer.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _target;
    private RectTransform? _rect;

    /// <summary>Takes presses; a non-interactable selectable shows its disabled tint and ignores taps.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value == _interactable) return;
            _interactable = value;
            UISystem.Current?.NoteChanged();
        }
    }

    public ColorBlock Colors { get => _colors; set { _colors = value; UISystem.Current?.NoteChanged(); } }

    /// <summary>The graphic that state tints apply to: the one on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ?? RectTransform.Graphic;
        set
        {
            if (_target is not null) _target.StateTint = Rgba.White;
            _target = value;
            UISystem.Current?.NoteChanged();
        }
    }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    /// <summary>True while the pointer is over it (mouse hover, or a finger on it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while the press it took is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself, enabled, active, and every canvas group above it lets it interact.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.Group;
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The state drawn now.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed && IsHovered) return SelectionState.Pressed;
            if (IsHovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal Rgba CurrentTint => State switch
    {
        SelectionState.Disabled => _colors.Disabled,
        SelectionState.Pressed => _colors.Pressed,
        SelectionState.Highlighted => _colors.Highlighted,
        _ => _colors.Normal,
    };

    /// <summary>The press this selectable took was released over it.</summary>
    internal virtual void OnClick() { }

    protected override void Awake()
    {
        var rt = RectTransform;
        rt.Selectable ??= this;
    }

    protected override void OnDestroy()
    {
        if (_rect?.Selectable == this) _rect.Selectable = null;
        UISystem.Current?.Forget(this);
    }
}

/// <summary>A clickable element: a click is a press and a release on the same interactable button.</summary>
public sealed class Button : Selectable
{
    /// <summary>Called on every click.</summary>
    public UIEvent OnClickEvent { get; } = new();

    /// <summary>Clicks the button from code (keys): nothing happens unless it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClickEvent.Invoke();
        return true;
    }

    internal override void OnClick() => Click();
}
