using System.Collections;
using Engine.Core;
using Engine.Threading;

namespace Engine.SceneGraph;

/// <summary>
/// A piece of behaviour or rendering attached to a scene object. Hooks: <see cref="Awake"/> when added,
/// <see cref="Start"/> before the object's first frame, <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private RoutineRunner? _routines;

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
    internal void InvokeDestroy()
    {
        try { OnDestroy(); }
        finally { StopAllRoutines(); }
    }
    internal void InvokeActiveChanged(bool active) => OnActiveChanged(active);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs an iterator as a frame routine of this component, up to its first yield now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runner().Start(this, routine);

    /// <summary>Runs an async method as a routine of this component; its token is cancelled when the routine stops.</summary>
    public Routine StartRoutine(Func<CancellationToken, Task> routine) => Runner().Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component (also done when it is destroyed).</summary>
    public void StopAllRoutines() => _routines?.StopAll(this);

    private RoutineRunner Runner()
    {
        if (_routines is null)
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("Routines need a running engine host on this thread.");
            _routines = RoutineRunner.Of(host);
        }
        return _routines;
    }
}
