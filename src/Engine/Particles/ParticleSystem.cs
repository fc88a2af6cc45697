using Engine.Backends;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Particles;

/// <summary>
/// Emits and draws particles: a cycle of <see cref="Duration"/> seconds (looping or not) that emits at
/// <see cref="RateOverTime"/> and in <see cref="Bursts"/>; each particle gets a start lifetime, speed, size
/// and colour, moves outwards from the emission shape, falls with <see cref="Gravity"/>, slows with
/// <see cref="Drag"/> and changes colour and size over its life. Particles sit in arrays made once, so a
/// playing system allocates nothing per frame; a stopped system without particles is neither stepped nor
/// drawn. Play, Stop and Clear reach the systems on child objects too unless asked not to.
/// </summary>
public sealed class ParticleSystem : Component, ISpriteBatch
{
    private const int DefaultMaxParticles = 100;
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    private int _maxParticles = DefaultMaxParticles;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _drawn;
    private bool _stopped = true;
    private ParticleRunner? _runner;

    // Main

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts the cycle again when it ends, until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds between Play and the start of the first cycle.</summary>
    public RandomRange StartDelay { get; set; }

    public RandomRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second, outwards from the shape's centre.</summary>
    public RandomRange StartSpeed { get; set; } = 2f;

    /// <summary>Diameter in world units.</summary>
    public RandomRange StartSize { get; set; } = 0.2f;

    public RandomColor StartColor { get; set; } = Rgba.White;

    /// <summary>Downward acceleration in world units per second squared (negative rises).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of its speed a particle loses per second (0 keeps it).</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Live particles at most; emissions beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            // Sized here rather than on the first play, so that a preloaded system costs nothing when it plays.
            if (_particles.Length != _maxParticles) Resize();
        }
    }

    // Emission

    /// <summary>Particles per second while the cycle runs.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Bursts of the cycle, in any order.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    // Shape: a disc or a ring segment in the object's plane.

    /// <summary>Radius of the emission disc; 0 emits from the centre.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Emits on the disc's rim instead of anywhere inside it.</summary>
    public bool EmitFromEdge { get; set; }

    /// <summary>The arc particles leave along: from <see cref="ArcStartDegrees"/> (0 is +x, anticlockwise) over this many degrees.</summary>
    public float ArcDegrees { get; set; } = 360f;

    public float ArcStartDegrees { get; set; }

    // Over lifetime

    /// <summary>Multiplies the start colour over a particle's life; none leaves it as it started.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over a particle's life.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    // Drawing

    /// <summary>The shape of a particle when it has no picture.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;

    /// <summary>A picture for every particle (a soft dot), tinted by its colour.</summary>
    public Texture? Texture { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>
    /// "Default" draws with the world; "OverUI" draws after the screens' canvases (and under the canvases on
    /// "OverUI"), for effects shown over the UI. Other names count as "Default".
    /// </summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? SortingLayers.Default;
            _overUI = _sortingLayerName == SortingLayers.OverUI;
        }
    }
    private string _sortingLayerName = SortingLayers.Default;
    private bool _overUI;

    // State

    public int ParticleCount => _count;

    /// <summary>True from Play until Stop, or until a cycle that does not loop has ended and its particles are gone.</summary>
    public bool IsPlaying => _playing || (_count > 0 && !_stopped);

    /// <summary>True while the cycle runs (or waits for its start delay) and may emit.</summary>
    public bool IsEmitting => _playing;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    internal bool Listed { get; set; }

    float IDrawable.SortDepth => Transform.Position.Z;

    bool IDrawable.IsOverUI => _overUI;

    bool IDrawable.IsVisible => _count > 0 && IsActiveAndEnabled && (Shape != SpriteShape.Picture || Texture is { IsReleased: false });

    /// <summary>Starts a new cycle (a system already emitting goes on); children too unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        StopSelf();
        if (withChildren) ForChildren(Transform, static s => s.StopSelf());
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(Transform, static s => s.ClearSelf());
    }

    /// <summary>True while this system (and, with children, any child) emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits count particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (IsDestroyed || count <= 0) return;
        EnsureBuffer();
        _stopped = false;
        var random = Runner().Random;
        for (var i = 0; i < count; i++) EmitOne(random);
        Enlist();
    }

    /// <summary>Tints the colour over lifetime: from and to replace its colour keys, its alpha keys stay.</summary>
    public void SetColorOverLifetime(Rgba from, Rgba to)
    {
        if (ColorOverLifetime is { } g) g.SetColors(from, to);
        else ColorOverLifetime = new ParticleGradient([(0f, from), (1f, to)]);
    }

    private void PlaySelf()
    {
        if (IsDestroyed || _playing) return;
        EnsureBuffer();
        var random = Runner().Random;
        _playing = true;
        _stopped = false;
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        _delayLeft = StartDelay.Evaluate(random);
        SortBursts();
        Enlist();
    }

    private void StopSelf()
    {
        _playing = false;
        _stopped = true;
    }

    private void ClearSelf() => _count = 0;

    /// <summary>One frame: the cycle emits, particles age, move and die. False once nothing is left to step.</summary>
    internal bool Simulate(float dt)
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            // An object switched off or destroyed keeps nothing running behind it.
            _playing = false;
            _count = 0;
            Retire();
            return false;
        }
        if (_playing) RunCycle(dt);
        Age(dt);
        if (_playing || _count > 0) return true;
        _stopped = true;
        Retire();
        return false;
    }

    private void RunCycle(float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // The part of the frame after the delay runs the cycle.
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        var random = Runner().Random;
        var duration = MathF.Max(Duration, 1e-4f);
        var end = _time + dt;
        while (true)
        {
            var stepEnd = MathF.Min(end, duration);
            if (RateOverTime > 0)
            {
                _emitCarry += RateOverTime * (stepEnd - _time);
                while (_emitCarry >= 1f)
                {
                    _emitCarry -= 1f;
                    EmitOne(random);
                }
            }
            EmitDueBursts(stepEnd);
            if (end < duration)
            {
                _time = end;
                return;
            }
            if (!Looping)
            {
                _time = duration;
                _playing = false;
                return;
            }
            // The rest of the frame runs the next cycle; its time-0 bursts go off in this frame.
            end -= duration;
            _time = 0;
            _nextBurst = 0;
        }
    }

    private void EmitDueBursts(float upTo)
    {
        var bursts = Bursts;
        var random = Runner().Random;
        while (_nextBurst < bursts.Length && bursts[_nextBurst].Time <= upTo)
        {
            var b = bursts[_nextBurst++];
            var n = b.MaxCount > b.MinCount ? random.Range(b.MinCount, b.MaxCount + 1) : b.MinCount;
            for (var i = 0; i < n; i++) EmitOne(random);
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * dt;
        var keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var p = _particles;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                // Swap-remove: the order of particles is not kept.
                p[i] = p[--_count];
                continue;
            }
            var v = q.Velocity;
            v = new Vec3(v.X * keep, v.Y * keep - gravity, v.Z * keep);
            q.Velocity = v;
            q.Position += v * dt;
        }
    }

    private void EmitOne(EngineRandom random)
    {
        if (_count >= _particles.Length) return;
        var angle = (ArcStartDegrees + random.Value() * ArcDegrees) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vec3(cos, sin, 0);
        var radius = EmitFromEdge ? ShapeRadius : ShapeRadius * MathF.Sqrt(random.Value());
        var at = dir * radius;
        if (SimulationSpace == SimulationSpace.World) at = Transform.TransformPoint(at);
        ref var q = ref _particles[_count++];
        q.Position = at;
        q.Velocity = dir * StartSpeed.Evaluate(random);
        q.Age = 0;
        q.Lifetime = MathF.Max(StartLifetime.Evaluate(random), 1e-4f);
        q.Size = StartSize.Evaluate(random);
        q.Color = StartColor.Evaluate(random);
    }

    public void DrawSprites(IPlatformBackend backend, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(camera);
        var ppu = camera.PixelsPerUnit;
        var local = SimulationSpace == SimulationSpace.Local;
        var t = Transform;
        var color = ColorOverLifetime;
        var size = SizeOverLifetime;
        var cmd = new SpriteDraw
        {
            Shape = Texture is null ? Shape : SpriteShape.Picture,
            TextureId = Texture?.BackendId ?? 0,
            CornerRadius = 0.5f,
        };
        var p = _particles;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var q = ref p[i];
            var life = q.Age / q.Lifetime;
            var c = q.Color;
            if (color is not null)
            {
                var g = color.Evaluate(life);
                c = new Rgba(c.R * g.R, c.G * g.G, c.B * g.B, c.A * g.A);
            }
            if (c.A <= 0.002f) continue;
            var d = q.Size * (size?.Evaluate(life) ?? 1f) * ppu;
            if (d < 0.25f) continue;
            var screen = camera.WorldToScreenPoint(local ? t.TransformPoint(q.Position) : q.Position);
            cmd.CenterX = screen.X;
            cmd.CenterY = screen.Y;
            cmd.Width = d;
            cmd.Height = d;
            cmd.Color = c;
            backend.DrawSprite(in cmd);
        }
    }

    protected override void OnActiveChanged(bool active)
    {
        if (active) return;
        StopSelf();
        ClearSelf();
    }

    protected override void OnDestroy()
    {
        _playing = false;
        _count = 0;
        Retire();
    }

    private void Enlist()
    {
        Runner().Add(this);
        if (_drawn) return;
        _drawn = true;
        Renderer.Register(this);
    }

    private void Retire()
    {
        if (!_drawn) return;
        _drawn = false;
        Renderer.Unregister(this);
    }

    private ParticleRunner Runner() =>
        _runner ??= ParticleRunner.For(EngineHost.Current ?? throw new InvalidOperationException("Particles need a running engine host on this thread."));

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Resize();
    }

    private void Resize()
    {
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, Math.Min(_particles.Length, _count));
        _particles = next;
    }

    private void SortBursts()
    {
        var b = Bursts;
        // Insertion sort in place: a handful of bursts, and sorting must not allocate on Play.
        for (var i = 1; i < b.Length; i++)
        {
            var x = b[i];
            var j = i - 1;
            while (j >= 0 && b[j].Time > x.Time)
            {
                b[j + 1] = b[j];
                j--;
            }
            b[j + 1] = x;
        }
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var components = child.GameObject.Components;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is ParticleSystem s) act(s);
            ForChildren(child, act);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var components = child.GameObject.Components;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is ParticleSystem { IsDestroyed: false } s && (s._playing || s._count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }
}
