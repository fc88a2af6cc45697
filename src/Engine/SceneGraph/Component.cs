namespace Engine.SceneGraph;

/// <summary>
/// A piece of behaviour or rendering attached to a scene object. Hooks: <see cref="Awake"/> when added,
/// <see cref="Start"/> before the object's first frame, <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;

    /// <summary>A disabled component is skipped by rendering and its own checks.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsDestroyed { get; internal set; }
    internal bool Started;

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal void Attach(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    protected virtual void OnActiveChanged(bool active) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeStart() => Start();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeActiveChanged(bool active) => OnActiveChanged(active);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
