/*
 * Ties a transform and a list of components together and keeps the scene's root list, the
 * component hooks and the start queue in step with them. Transform.SetParent calls OnParentChanged
 * to update the scene, then NotifyActiveChanged if the effective active state flipped.
 * AddComponent runs Awake at once and leaves Start to the scene manager's queue. With no host on
 * the thread, a parentless object joins no scene and added components are not queued for Start.
 */
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// A scene object: a name, an active flag, a transform and components. New objects join the active scene
/// of the host running on this thread.
/// </summary>
public sealed class GameObject
{
    private static int _nextId;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public string Name { get; set; }
    public Transform Transform { get; }
    public int InstanceId { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        // The atomic increment keeps ids unique when several threads create objects; the first id
        // is 1.
        InstanceId = Interlocked.Increment(ref _nextId);
        Transform = new Transform(this);
        if (parent is not null)
        {
            // SetParent calls back into OnParentChanged, which copies the parent's scene, so Scene
            // is not set here.
            Transform.SetParent(parent);
        }
        else
        {
            Scene = EngineHost.Current?.Scenes.ActiveScene;
            Scene?.AddRoot(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed ancestor is enough to make the object inactive.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Compared before and after the flip: under an inactive parent the flag changes but the
        // effective state does not, so no hook runs.
        var before = ActiveInHierarchy;
        _activeSelf = value;
        var after = ActiveInHierarchy;
        if (before != after) NotifyActiveChanged(after);
    }

    internal void NotifyActiveChanged(bool active)
    {
        if (active) EngineHost.Current?.Scenes.NoteActivated();
        foreach (var c in _components) c.InvokeActiveChanged(active);
        // By index: walking the read-only view boxes its enumerator, and pools toggle objects every turn.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child that is itself switched off was inactive before and stays so; its whole
            // subtree is skipped.
            if (child._activeSelf) child.NotifyActiveChanged(active);
        }
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is null)
        {
            if (Scene is null)
            {
                Scene = EngineHost.Current?.Scenes.ActiveScene;
                Scene?.AddRoot(this);
            }
        }
        else if (Scene is not null && Scene.Roots.Contains(this))
        {
            // Must come before Scene is overwritten, or the old scene would keep listing this
            // object as a root.
            Scene.RemoveRoot(this);
            Scene = Transform.Parent.GameObject.Scene;
        }
        else
        {
            Scene = Transform.Parent.GameObject.Scene;
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        // Attached and listed first, so Awake can already use GameObject, Transform and
        // GetComponent. A component added inside Awake is queued for Start ahead of this one.
        component.InvokeAwake();
        EngineHost.Current?.Scenes.QueueStart(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends matches depth-first, own components before the children's, and does not clear the
    /// list first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into);
    }

    /// <summary>Destroys the object, its children and its components now.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        go.DestroyRecursive();
        go.Transform.Parent?.DetachChildForDestroy(go.Transform);
        go.Scene?.RemoveRoot(go);
    }

    private void DestroyRecursive()
    {
        // Set before any hook runs, so a Destroy call on this object from OnDestroy returns at
        // once.
        IsDestroyed = true;
        // Children go first, so their OnDestroy hooks run before this object's own.
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyRecursive();
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            // A throwing hook is logged, so the remaining components are still destroyed.
            try { c.InvokeDestroy(); }
            catch (Exception e) { Log.Exception(e, $"OnDestroy of {c.GetType().Name} on {Name}"); }
        }
    }

    public override string ToString() => $"{Name} (#{InstanceId})";
}
