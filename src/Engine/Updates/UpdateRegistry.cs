/*
 * Keeps a sorted list of callbacks that Run walks from front to back. Outside a walk, Register and
 * Unregister edit the list directly; while _walking is set they only fill the two pending lists,
 * so the index of the walk stays valid. Run merges both lists when the walk ends, removals first.
 * A callback that throws is logged and the walk goes on.
 */
namespace Engine.Updates;

/// <summary>
/// Per-frame callbacks, called by order value, then by registration. Registering the same callback twice
/// changes nothing. Changes made during a walk take effect when the walk ends; a callback removed during
/// the walk is not called afterwards.
/// </summary>
public sealed class UpdateRegistry
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _pendingAdds = [];
    private readonly List<Action> _pendingRemoves = [];
    private long _sequence;
    private bool _walking;

    private readonly record struct Entry(Action Callback, int Order, long Sequence);

    /// <summary>
    /// Counts pending changes as if already applied. The sum is exact because a pending add is
    /// never in _entries and a pending removal always is.
    /// </summary>
    public int Count => _entries.Count + _pendingAdds.Count - _pendingRemoves.Count;

    public bool Contains(Action callback) =>
        (IndexOf(_entries, callback) >= 0 || IndexOf(_pendingAdds, callback) >= 0) && !_pendingRemoves.Contains(callback);

    public void Register(Action callback, int order = 0)
    {
        if (_walking)
        {
            // Takes back a removal asked for earlier in this walk; the entry is still in _entries,
            // so it keeps its place.
            _pendingRemoves.Remove(callback);
            if (IndexOf(_entries, callback) >= 0 || IndexOf(_pendingAdds, callback) >= 0) return;
            _pendingAdds.Add(new Entry(callback, order, _sequence++));
            return;
        }
        if (IndexOf(_entries, callback) >= 0) return;
        Insert(new Entry(callback, order, _sequence++));
    }

    public void Unregister(Action callback)
    {
        if (_walking)
        {
            var p = IndexOf(_pendingAdds, callback);
            if (p >= 0) _pendingAdds.RemoveAt(p);
            if (IndexOf(_entries, callback) >= 0 && !_pendingRemoves.Contains(callback)) _pendingRemoves.Add(callback);
            return;
        }
        var i = IndexOf(_entries, callback);
        if (i >= 0) _entries.RemoveAt(i);
    }

    public void Clear()
    {
        _entries.Clear();
        _pendingAdds.Clear();
        _pendingRemoves.Clear();
    }

    /// <summary>Calls every callback once.</summary>
    public void Run()
    {
        _walking = true;
        try
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var cb = _entries[i].Callback;
                if (_pendingRemoves.Count > 0 && _pendingRemoves.Contains(cb)) continue;
                try { cb(); }
                catch (Exception e) { Core.Log.Exception(e, "update callback"); }
            }
        }
        finally
        {
            _walking = false;
            foreach (var r in _pendingRemoves)
            {
                var i = IndexOf(_entries, r);
                if (i >= 0) _entries.RemoveAt(i);
            }
            _pendingRemoves.Clear();
            foreach (var a in _pendingAdds) Insert(a);
            _pendingAdds.Clear();
        }
    }

    private void Insert(Entry e)
    {
        // Steps back only past higher orders, so equal orders stay in registration order: with 0,
        // 0, 5 in the list, a new 0 goes to index 2.
        var at = _entries.Count;
        while (at > 0 && _entries[at - 1].Order > e.Order) at--;
        _entries.Insert(at, e);
    }

    private static int IndexOf(List<Entry> list, Action cb)
    {
        // Delegates are equal when method and target match, so the same method passed again as a
        // new delegate is found.
        for (var i = 0; i < list.Count; i++)
            if (list[i].Callback == cb) return i;
        return -1;
    }
}
