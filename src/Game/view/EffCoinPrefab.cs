using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.View;

/// <summary>
/// The coin of the reward flight: a UI image with a trail that follows it and a burst where it lands. Its
/// parts are found on creation: the image on its own object, the systems on the children "Boom" and "Tran"
/// unless they were given before.
/// </summary>
public sealed class EffCoinPrefab : Component
{
    public const string BoomName = "Boom";
    public const string TranName = "Tran";

    private Image? _image;
    private RectTransform? _rect;
    private Action? _follow;

    /// <summary>The burst played where the coin lands.</summary>
    public ParticleSystem? Boom { get; set; }

    /// <summary>The trail that follows the coin.</summary>
    public ParticleSystem? Tran { get; set; }

    /// <summary>The pictures a coin can show.</summary>
    public Texture[] sprites { get; set; } = [];

    /// <summary>The trail's normal emission rate; read from <see cref="Tran"/> when the coin is created.</summary>
    public float EmissionNumInit { get; set; } = 10;

    /// <summary>The coin's picture.</summary>
    internal Image? Image => _image;

    protected override void Awake()
    {
        _image = GameObject.GetComponent<Image>();
        _rect = GameObject.GetComponent<RectTransform>();
        Boom ??= Transform.Find(BoomName)?.GameObject.GetComponent<ParticleSystem>();
        Tran ??= Transform.Find(TranName)?.GameObject.GetComponent<ParticleSystem>();
        if (Tran is { } tran) EmissionNumInit = tran.RateOverTime;
        if (EngineHost.Current is { } host)
        {
            _follow = Follow;
            host.Updates.Register(_follow);
        }
    }

    /// <summary>How long the landing burst's particles live, in seconds.</summary>
    public float GetBoomDuration() => Boom?.StartLifetime.Constant ?? 0f;

    /// <summary>Switches the trail's emission off, or back to its normal rate.</summary>
    public void SetTranEmission(bool isStop)
    {
        if (Tran is { } tran) tran.RateOverTime = isStop ? 0 : EmissionNumInit;
    }

    /// <summary>Stops the landing burst with its children; the argument is not used.</summary>
    public void Stop(bool isChildren) => Boom?.Stop(true);

    /// <summary>Shows sprites[index]; an index outside them leaves the picture as it is.</summary>
    public void SetSprite(int index)
    {
        if ((uint)index >= (uint)sprites.Length)
        {
            Log.Warning($"{GameObject.Name}: no coin picture {index} (it has {sprites.Length}).");
            return;
        }
        if (_image is not null) _image.Sprite = sprites[index];
    }

    /// <summary>Does nothing: the flight plays the coin's parts itself.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the coin's operations, called on a coin.")]
    public void Play() { }

    /// <summary>
    /// The systems draw through the world camera while the coin moves on a canvas: each frame they are put
    /// at the world point under the coin's centre on screen.
    /// </summary>
    private void Follow()
    {
        if (!IsActiveAndEnabled) return;
        if (Boom is not { } boom || Tran is not { } tran) return;
        if (!boom.IsAlive() && !tran.IsAlive()) return;
        if (EngineHost.Current?.Render.MainCamera is not { } cam) return;
        if (_rect is not { } rect) return;
        // Ten coins follow at once: a full layout walk per coin per frame would cost more than the flight.
        var screen = rect.LocalToScreenPointAsLaidOut(Vec2.Zero);
        var at = cam.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0));
        boom.Transform.Position = new Vec3(at.X, at.Y, boom.Transform.Position.Z);
        tran.Transform.Position = new Vec3(at.X, at.Y, tran.Transform.Position.Z);
    }

    protected override void OnDestroy()
    {
        if (_follow is not null) EngineHost.Current?.Updates.Unregister(_follow);
        _follow = null;
    }
}
