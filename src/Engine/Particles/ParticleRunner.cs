using Engine.Core;

namespace Engine.Particles;

/// <summary>
/// Steps the particle systems of one host once per frame, after tweens, on the scaled frame time. Only
/// systems that are playing or still have particles are listed: a stopped, empty system costs nothing.
/// </summary>
public sealed class ParticleRunner : IFrameSystem
{
    private readonly List<ParticleSystem> _live = new(64);
    private readonly List<ParticleSystem> _joining = new(16);
    private bool _stepping;

    public ParticleRunner(EngineRandom random) => Random = random;

    public int StepOrder => 100;

    /// <summary>The host's random source, which every emission draws from.</summary>
    public EngineRandom Random { get; }

    /// <summary>Systems stepped each frame (playing, or with particles left).</summary>
    public int LiveCount => _live.Count + _joining.Count;

    /// <summary>The host's runner, created and added to its frame systems the first time it is asked for.</summary>
    public static ParticleRunner For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Find<ParticleRunner>() ?? Install(host);
    }

    private static ParticleRunner Install(EngineHost host)
    {
        var runner = host.GetSystem<ParticleRunner>();
        if (runner is null)
        {
            runner = new ParticleRunner(host.Random) { Changes = host.Changes };
            host.AddSystem(runner);
        }
        return host.Locals.Get(() => runner);
    }

    internal void Add(ParticleSystem system)
    {
        if (system.Listed) return;
        system.Listed = true;
        // A system played from inside a step (a child started by its parent's step) joins after it.
        (_stepping ? _joining : _live).Add(system);
    }

    /// <summary>Raised in every frame that steps a live system: its particles move, fade or end.</summary>
    public FrameChanges? Changes { get; init; }

    public void Step(FrameClock clock)
    {
        if (_live.Count > 0) Changes?.Raise();
        var dt = clock.DeltaTime;
        _stepping = true;
        try
        {
            for (var i = _live.Count - 1; i >= 0; i--)
            {
                var s = _live[i];
                if (s.Simulate(dt)) continue;
                s.Listed = false;
                // Order among live systems does not matter: drawing sorts by its own keys.
                _live[i] = _live[^1];
                _live.RemoveAt(_live.Count - 1);
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_joining.Count == 0) return;
        _live.AddRange(_joining);
        _joining.Clear();
    }
}
