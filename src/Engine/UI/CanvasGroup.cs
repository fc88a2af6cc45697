namespace Engine.UI;

/// <summary>
/// Alpha, interactivity and raycast blocking for an element and everything under it: the group's alpha
/// multiplies into its children's, and a false flag turns the whole subtree off (unless a group below
/// ignores its parents).
/// </summary>
public sealed class CanvasGroup : Engine.SceneGraph.Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private RectTransform? _rect;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _alpha) return;
            _alpha = value;
            UISystem.Current?.NoteChanged();
        }
    }

    /// <summary>The selectables below take presses.</summary>
    public bool Interactable { get => _interactable; set { _interactable = value; UISystem.Current?.NoteChanged(); } }

    /// <summary>The graphics below catch the pointer.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; UISystem.Current?.NoteChanged(); } }

    /// <summary>
    /// While its alpha is below 1 the group is drawn once at full opacity into a picture that is then shown at
    /// that alpha, where the backend can (<see cref="Backends.IPlatformBackend.DrawsGroups"/>): a fade costs one
    /// picture instead of every part, and the whole fades rather than each part on its own. For a group whose
    /// content covers the window, such as a loading cover.
    /// </summary>
    public bool DrawnAsOnePicture { get; set; }

    /// <summary>Starts afresh here instead of inheriting the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    protected override void Awake() => RectTransform.Group = this;

    protected override void OnDestroy()
    {
        if (_rect?.Group == this) _rect.Group = null;
    }
}
