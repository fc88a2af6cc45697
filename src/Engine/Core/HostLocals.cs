namespace Engine.Core;

/// <summary>
/// State that a library keeps per host, one object of each type, made on first use. Static facades read
/// their state from here, so two hosts on two threads never share it.
/// </summary>
public sealed class HostLocals
{
    // Read and written on the host's main thread only.
    private readonly Dictionary<Type, object> _items = [];

    /// <summary>The host's T, made with its parameterless constructor the first time it is asked for.</summary>
    public T Get<T>() where T : class, new() => Get(static () => new T());

    /// <summary>The host's T, made by create the first time it is asked for.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = create();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>The host's T if one was made, without making one.</summary>
    public T? Find<T>() where T : class => _items.TryGetValue(typeof(T), out var item) ? (T)item : null;
}
