using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// Scenes built by code and loaded by build index. Objects marked to survive live in a scene of their own
/// that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = [];
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _starting = [];
    // Components whose object was inactive at their first chance to start. They are looked at again only
    // in a frame after some object became active: pooled objects would otherwise be walked every frame.
    private readonly List<Component> _inactive = [];
    private bool _activated;

    public Scene ActiveScene { get; private set; } = new(-1, "Untitled");

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; } = new(-2, "DontDestroyOnLoad");

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        var r = root.GameObject;
        if (r.Scene == PersistentScene) return;
        r.Scene?.RemoveRoot(r);
        r.Scene = PersistentScene;
        PersistentScene.AddRoot(r);
    }

    /// <summary>
    /// Replaces the active scene with the scene of buildIndex. Progress goes from 0 to 1; the new scene's
    /// objects start before their first frame.
    /// </summary>
    public async Task LoadSceneAsync(int buildIndex, IProgress<float>? progress = null)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"No scene with build index {buildIndex}.", nameof(buildIndex));
        progress?.Report(0f);
        await Threading.Wait.NextFrame();
        var old = ActiveScene;
        old.DestroyAll();
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        progress?.Report(0.9f);
        entry.Build(scene);
        progress?.Report(1f);
    }

    /// <summary>Loads a scene at once (used for the first scene of a run).</summary>
    public Scene LoadScene(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"No scene with build index {buildIndex}.", nameof(buildIndex));
        ActiveScene.DestroyAll();
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        entry.Build(scene);
        return scene;
    }

    internal void QueueStart(Component c) => _toStart.Add(c);

    /// <summary>Some object became active in the hierarchy: components waiting on inactive objects are looked at again.</summary>
    internal void NoteActivated() => _activated = true;

    /// <summary>Calls Start on components added since the last frame whose objects are active.</summary>
    internal void RunStarts()
    {
        if (_activated)
        {
            _activated = false;
            _starting.AddRange(_inactive);
            _inactive.Clear();
        }
        if (_toStart.Count == 0 && _starting.Count == 0) return;
        _starting.AddRange(_toStart);
        _toStart.Clear();
        foreach (var c in _starting)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.GameObject.ActiveInHierarchy)
            {
                _inactive.Add(c); // starts when its object is first active in a frame
                continue;
            }
            c.Started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { Log.Exception(e, $"Start of {c.GetType().Name} on {c.GameObject.Name}"); }
        }
        _starting.Clear();
    }

    /// <summary>Destroys every scene, the surviving one included (host shutdown).</summary>
    internal void DestroyEverything()
    {
        ActiveScene.DestroyAll();
        PersistentScene.DestroyAll();
    }
}
