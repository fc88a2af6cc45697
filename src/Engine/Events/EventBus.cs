namespace Engine.Events;

/// <summary>
/// Named events in groups, delivered synchronously in registration order. A handler removed during a
/// raise is not called afterwards; raising a name with no handler does nothing.
/// </summary>
public sealed class EventBus
{
    public const string DefaultGroup = "default";

    private readonly Dictionary<(string Group, string Name), List<Subscription>> _handlers = [];

    private sealed class Subscription(Action<object?> handler, object? owner)
    {
        public readonly Action<object?> Handler = handler;
        public readonly object? Owner = owner;
        public bool Removed;
    }

    /// <summary>Registers handler for name in group. The same handler and owner twice registers once.</summary>
    public void AddListener(string name, Action<object?> handler, object? owner = null, string group = DefaultGroup)
    {
        var key = (group, name);
        if (!_handlers.TryGetValue(key, out var list))
        {
            list = [];
            _handlers[key] = list;
        }
        foreach (var s in list)
            if (!s.Removed && s.Handler == handler && ReferenceEquals(s.Owner, owner)) return;
        list.Add(new Subscription(handler, owner));
    }

    /// <summary>Removes the handler registered with this owner for name in group.</summary>
    public void RemoveListener(string name, Action<object?> handler, object? owner = null, string group = DefaultGroup)
    {
        if (!_handlers.TryGetValue((group, name), out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Handler == handler && ReferenceEquals(s.Owner, owner))
            {
                s.Removed = true;
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Removes every handler that owner registered, in every group.</summary>
    public void RemoveAll(object owner)
    {
        foreach (var list in _handlers.Values)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(list[i].Owner, owner)) continue;
                list[i].Removed = true;
                list.RemoveAt(i);
            }
        }
    }

    public int Count(string name, string group = DefaultGroup) =>
        _handlers.TryGetValue((group, name), out var list) ? list.Count : 0;

    /// <summary>Calls every handler of name in group before returning. Exceptions propagate to the raiser.</summary>
    public void Raise(string name, object? payload = null, string group = DefaultGroup)
    {
        if (!_handlers.TryGetValue((group, name), out var list) || list.Count == 0) return;
        if (list.Count == 1)
        {
            list[0].Handler(payload);
            return;
        }
        // A snapshot so that handlers may add or remove others; removed ones are skipped by their flag.
        var snapshot = System.Buffers.ArrayPool<Subscription>.Shared.Rent(list.Count);
        var n = list.Count;
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var s = snapshot[i];
                if (!s.Removed) s.Handler(payload);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Subscription>.Shared.Return(snapshot);
        }
    }
}
