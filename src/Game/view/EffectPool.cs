using Engine.Assets;
using Engine.Particles;
using Engine.Pooling;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>
/// A pool of one effect template's particle systems, made under a holder object of their own. A returned
/// effect is stopped and cleared with its children before the pool switches it off.
/// </summary>
public abstract class EffectPool : ObjectPool<ParticleSystem>
{
    private AssetHandle? _asset;
    private GameObject? _parent;

    /// <summary>The holder object's name, "[...]".</summary>
    protected abstract string ParentName { get; }

    /// <summary>The holder of this pool's instances (null before Init and after Dispose).</summary>
    public GameObject? Parent => _parent;

    /// <summary>Keeps the loaded template and makes the holder object.</summary>
    public void Init(AssetHandle asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!ReferenceEquals(_asset, asset)) _asset?.Release();
        _asset = asset;
        _parent ??= new GameObject(ParentName);
    }

    protected override ParticleSystem CreateInstance()
    {
        var asset = _asset ?? throw new InvalidOperationException($"{GetType().Name}.Init must run before effects are rented.");
        var go = asset.Instantiate(_parent?.Transform);
        return go.GetComponent<ParticleSystem>() ?? throw new InvalidOperationException($"\"{asset.Key}\" has no particle system.");
    }

    protected override void OnBeforeReturn(ParticleSystem instance)
    {
        instance.Stop(true);
        instance.Clear(true);
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed) return;
        base.Dispose(disposing);
        if (!disposing) return;
        _asset?.Release();
        _asset = null;
        // Effects still rented are children of the holder and go with it.
        GameObject.Destroy(_parent);
        _parent = null;
    }
}
