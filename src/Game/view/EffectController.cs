using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.SceneGraph;
using Engine.Threading;
using Game.Screens;

namespace Game.View;

/// <summary>
/// The board's particle effects: tinted bursts for selected and merged tiles, fireworks over the level
/// bar, and the one burst of a tile that reached the maximum value. Each pooled kind has its own pool;
/// usable once <see cref="PreLoad"/> has finished.
/// </summary>
public sealed class EffectController : IEffect, IEffectBursts, IDisposable
{
    public const string LevelUpEffectKey = "Assets/Asset/Prefab/Effect/LevelUpEffect.prefab";
    public const string MergeEffectKey = "Assets/Asset/Prefab/Effect/MergeEffect.prefab";
    public const string SelectEffectKey = "Assets/Asset/Prefab/Effect/SelectEffect.prefab";
    public const string PPCardEffectKey = "Assets/Asset/Prefab/Effect/PPCardEffect.prefab";
    public const string MaxValueEffectKey = "Assets/Asset/Prefab/Effect/MaxValueEffect.prefab";

    /// <summary>How long a tinted burst waits before it shows.</summary>
    public const int TintedDelayMs = 30;

    /// <summary>The gap between the three fireworks over the level bar.</summary>
    public const int FireworkStepMs = 100;

    private IAssetLoader? _vfs;
    private readonly MergeEffectPool _mergeEffectPool = new();
    private readonly SelectEffectPool _selectEffectPool = new();
    private readonly LevelUpEffectPool _levelUpEffectPool = new();
    private readonly PPCardEffectPool _ppCardEffectPool = new();
    private IGameUI? _gameUI;
    private ICamera? _camera;
    private AssetHandle? _fireworkAsset;
    private ParticleSystem? _fireworkParticle;
    // Plays in flight take these and put them back when they end, so playing allocates nothing once warm.
    private readonly Stack<EffectRun> _runs = new();
    private readonly Stack<LevelBarFireworks> _sequences = new();

    public EffectController(IAssetLoader vfs, ICamera camera, IGameUI gameUI)
    {
        _vfs = vfs;
        _camera = camera;
        _gameUI = gameUI;
    }

    internal MergeEffectPool MergePool => _mergeEffectPool;
    internal SelectEffectPool SelectPool => _selectEffectPool;
    internal LevelUpEffectPool LevelUpPool => _levelUpEffectPool;
    internal PPCardEffectPool PPCardPool => _ppCardEffectPool;

    /// <summary>The single max-value burst (null before PreLoad).</summary>
    internal ParticleSystem? FireworkParticle => _fireworkParticle;

    public async Task PreLoad()
    {
        var vfs = _vfs ?? throw new ObjectDisposedException(nameof(EffectController));
        _levelUpEffectPool.Init(await vfs.LoadAsync(LevelUpEffectKey));
        _mergeEffectPool.Init(await vfs.LoadAsync(MergeEffectKey));
        _selectEffectPool.Init(await vfs.LoadAsync(SelectEffectKey));
        _ppCardEffectPool.Init(await vfs.LoadAsync(PPCardEffectKey));

        var firework = await vfs.LoadAsync(MaxValueEffectKey);
        _fireworkAsset?.Release();
        _fireworkAsset = firework;
        if (_fireworkParticle is { IsDestroyed: false }) GameObject.Destroy(_fireworkParticle.GameObject);
        _fireworkParticle = firework.Instantiate().GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"\"{MaxValueEffectKey}\" has no particle system.");

        await _levelUpEffectPool.PreloadAsync(3, 1);
        await _mergeEffectPool.PreloadAsync(3, 1);
        await _selectEffectPool.PreloadAsync(10, 1);
    }

    public void PlayLevelUpEffect() => OverLevelBar(_levelUpEffectPool);

    public void PlayPPCardEffect() => OverLevelBar(_ppCardEffectPool);

    // The crash prop's own effect is the merge burst the board plays; this one shows nothing.
    public void PlayCrashEffect(Vec3 pos) { }

    public void PlayMaxValueEffect(Vec3 pos)
    {
        if (_fireworkParticle is not { IsDestroyed: false } ps) return;
        ps.Transform.Position = pos;
        // A second maximum while the first still shows starts a new cycle here; the earlier sparks stay where they were.
        ps.Stop(true);
        ps.Play(true);
    }

    public Task PlayMergeEffect(Vec3 pos, Rgba color) => Awaited(_mergeEffectPool, pos, color, TintedDelayMs);

    public Task PlaySelectEffect(Vec3 pos, Rgba color) => Awaited(_selectEffectPool, pos, color, TintedDelayMs);

    public void StartMergeEffect(Vec3 pos, Rgba color) => EffectRun.Start(_runs, _mergeEffectPool, pos, color, TintedDelayMs, null);

    public void StartSelectEffect(Vec3 pos, Rgba color) => EffectRun.Start(_runs, _selectEffectPool, pos, color, TintedDelayMs, null);

    /// <summary>One level-up firework at a world position; completes once it is back in its pool.</summary>
    public Task PlayFirework(Vec3 position) => Awaited(_levelUpEffectPool, position, null, 0);

    /// <summary>One reward-card firework at a world position; completes once it is back in its pool.</summary>
    public Task PlayPPFirework(Vec3 position) => Awaited(_ppCardEffectPool, position, null, 0);

    internal bool IsDisposed => _vfs is null;

    /// <summary>An untinted play of pool at pos, started now, with no task.</summary>
    internal void StartRun(EffectPool pool, Vec3 pos) => EffectRun.Start(_runs, pool, pos, null, 0, null);

    internal void ReleaseSequence(LevelBarFireworks sequence) => _sequences.Push(sequence);

    private Task Awaited(EffectPool pool, Vec3 pos, Rgba? tint, int delayMs)
    {
        var done = new TaskCompletionSource();
        EffectRun.Start(_runs, pool, pos, tint, delayMs, done);
        return done.Task;
    }

    /// <summary>Three fireworks, 100 ms apart: the previous-level badge, the bar's centre, the next-level badge.</summary>
    private void OverLevelBar(EffectPool pool)
    {
        if (_gameUI is not { } ui) return;
        var sequence = _sequences.TryPop(out var reused) ? reused : new LevelBarFireworks(this);
        sequence.Start(pool, ui);
    }

    public void Dispose()
    {
        _vfs = null;
        _gameUI = null;
        _camera = null;
        _levelUpEffectPool.Dispose();
        _mergeEffectPool.Dispose();
        _selectEffectPool.Dispose();
        _ppCardEffectPool.Dispose();
        _fireworkAsset?.Release();
        _fireworkAsset = null;
        if (_fireworkParticle is { IsDestroyed: false }) GameObject.Destroy(_fireworkParticle.GameObject);
        _fireworkParticle = null;
    }
}
