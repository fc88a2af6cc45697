/*
 * Keeps the top-level objects of one scene, finds objects by path and tears the scene down.
 * GameObject and SceneManager maintain the list through AddRoot and RemoveRoot; descendants are
 * reached through their root's transform.
 */
namespace Engine.SceneGraph;

/// <summary>A set of root objects, built by code and loaded by index.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    public int BuildIndex { get; }
    public string Name { get; }

    public Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Finds a root object, or a descendant by "Root/Child" path.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            // Without a match the loop goes on: given two roots named A, "A/B" is found under the
            // second if the first has no B.
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    internal void DestroyAll()
    {
        // Iterates over a copy because Destroy removes each root from the list.
        foreach (var r in _roots.ToArray()) GameObject.Destroy(r);
        _roots.Clear();
    }
}
