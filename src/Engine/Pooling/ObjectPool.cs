using Engine.Core;
using Engine.SceneGraph;
using Engine.Threading;

namespace Engine.Pooling;

/// <summary>
/// Keeps returned objects for reuse. Components and scene objects are active while rented and inactive
/// while pooled. An object is never held twice: a second return of a pooled object is ignored and logged.
/// </summary>
public abstract class ObjectPool<T> : IDisposable where T : class
{
    private readonly Queue<T> _pooled = new();
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    /// <summary>Objects waiting in the pool.</summary>
    public int Count => _pooled.Count;

    public bool IsDisposed => _disposed;

    /// <summary>Makes a new object when the pool is empty.</summary>
    protected abstract T CreateInstance();

    /// <summary>Runs on an object just before it goes into the pool; the pool deactivates it afterwards.</summary>
    protected virtual void OnBeforeReturn(T instance) { }

    /// <summary>Runs on an object just after the pool has activated it for a renter.</summary>
    protected virtual void OnBeforeRent(T instance) { }

    /// <summary>Destroys a pooled object when the pool is cleared or disposed.</summary>
    protected virtual void OnClear(T instance)
    {
        switch (instance)
        {
            case Component c when !c.IsDestroyed:
                GameObject.Destroy(c.GameObject);
                break;
            case GameObject g:
                GameObject.Destroy(g);
                break;
            case IDisposable d:
                d.Dispose();
                break;
        }
    }

    /// <summary>A pooled object, or a new one when none is left; it is active when it reaches the caller.</summary>
    public T Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        T? instance = null;
        while (_pooled.Count > 0)
        {
            var candidate = _pooled.Dequeue();
            _members.Remove(candidate);
            // Something outside the pool may have destroyed a pooled object; skip it.
            if (!IsGone(candidate))
            {
                instance = candidate;
                break;
            }
        }
        instance ??= CreateInstance();
        SetActive(instance, true);
        OnBeforeRent(instance);
        return instance;
    }

    /// <summary>
    /// Puts an object back. Returning an object that is already pooled changes nothing (logged as a
    /// warning); a destroyed object is dropped; after Dispose the object is destroyed instead.
    /// </summary>
    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (_members.Contains(instance))
        {
            Log.Warning($"{GetType().Name}: {instance} was returned to the pool twice; the second return is ignored.");
            return;
        }
        if (IsGone(instance)) return;
        if (_disposed)
        {
            OnClear(instance);
            return;
        }
        OnBeforeReturn(instance);
        SetActive(instance, false);
        _members.Add(instance);
        _pooled.Enqueue(instance);
    }

    /// <summary>
    /// Fills the pool until it holds count objects, creating at most perFrame of them in each frame
    /// (the first batch at once). Ends when the pool is full; an error from CreateInstance ends it.
    /// </summary>
    public async Task PreloadAsync(int count, int perFrame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        perFrame = Math.Max(1, perFrame);
        while (!_disposed && _pooled.Count < count)
        {
            for (var made = 0; made < perFrame && _pooled.Count < count; made++) Return(CreateInstance());
            if (_pooled.Count < count) await Wait.NextFrame();
        }
    }

    /// <summary>Destroys every pooled object; rented ones are not touched.</summary>
    public void Clear()
    {
        while (_pooled.Count > 0)
        {
            var instance = _pooled.Dequeue();
            _members.Remove(instance);
            try { OnClear(instance); }
            catch (Exception e) { Log.Exception(e, $"{GetType().Name} clear"); }
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Destroys the pooled objects; objects returned later are destroyed on return.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        if (disposing) Clear();
    }

    private static bool IsGone(T instance) => instance switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    private static void SetActive(T instance, bool active)
    {
        switch (instance)
        {
            case Component c:
                c.GameObject.SetActive(active);
                break;
            case GameObject g:
                g.SetActive(active);
                break;
        }
    }
}
