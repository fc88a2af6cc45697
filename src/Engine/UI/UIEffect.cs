namespace Engine.UI;

/// <summary>What a UI effect does to the graphics it covers.</summary>
public enum EffectMode
{
    None = 0,
    /// <summary>Shapes, pictures and texts drawn in shades of grey.</summary>
    Grayscale = 1,
}

/// <summary>A colour effect on its object's graphic and on every graphic below it.</summary>
public sealed class UIEffect : Engine.SceneGraph.Component
{
    private EffectMode _mode;
    private RectTransform? _rect;

    public EffectMode EffectMode
    {
        get => _mode;
        set
        {
            if (value == _mode) return;
            _mode = value;
            UISystem.Current?.NoteChanged();
        }
    }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    protected override void Awake() => RectTransform.Effect = this;

    protected override void OnDestroy()
    {
        if (_rect?.Effect == this) _rect.Effect = null;
    }
}
