using Engine.SceneGraph;

namespace Engine.Assets;

/// <summary>A template registered in code: builds a fresh object tree each time it is instantiated.</summary>
public sealed class Template(string key, Func<Transform?, GameObject> build)
{
    public string Key { get; } = key;

    public GameObject Instantiate(Transform? parent = null)
    {
        var go = build(parent);
        if (parent is not null && go.Transform.Parent != parent) go.Transform.SetParent(parent);
        return go;
    }
}
