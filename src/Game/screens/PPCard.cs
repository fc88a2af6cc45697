using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The reward progress card: a bar with five reward points at the level milestones. Tapping a claimable
/// point reports the claim ("U2GGainProgress" with the point's number); each point is claimed once.
/// </summary>
public sealed class PPCard : Component
{
    /// <summary>The level milestones of points 1 to 5.</summary>
    public static readonly IReadOnlyList<string> Milestones = ["3", "5", "10", "25", "50"];

    private readonly SimpleLock?[] _points = new SimpleLock?[5];

    /// <summary>The progress bar.</summary>
    public Scrollbar? Scrollbar { get; private set; }

    /// <summary>Point n (1 to 5), found by its object's name "Point" + n.</summary>
    public SimpleLock? Point(int n) => n is >= 1 and <= 5 ? _points[n - 1] : null;

    protected override void Awake()
    {
        Scrollbar = Transform.Find("Scrollbar")?.GameObject.GetComponent<Scrollbar>();
        for (var i = 0; i < _points.Length; i++)
            _points[i] = Transform.Find("Point" + (i + 1))?.GameObject.GetComponent<SimpleLock>();
    }

    protected override void Start()
    {
        for (var i = 0; i < _points.Length; i++) _points[i]?.Show(Milestones[i]);
        _points[0]?.AddHandler(OnPP1Click);
        _points[1]?.AddHandler(OnPP2Click);
        _points[2]?.AddHandler(OnPP3Click);
        _points[3]?.AddHandler(OnPP4Click);
        _points[4]?.AddHandler(OnPP5Click);
    }

    public void OnPP1Click() => Claim(1);

    public void OnPP2Click() => Claim(2);

    public void OnPP3Click() => Claim(3);

    public void OnPP4Click() => Claim(4);

    /// <summary>The last point keeps its look after the claim; it only stops reacting.</summary>
    public void OnPP5Click()
    {
        Raise(5);
        _points[4]?.RemoveHandler();
    }

    private void Claim(int n)
    {
        Raise(n);
        _points[n - 1]?.Gain();
    }

    private static void Raise(int n)
    {
        var core = FrameworkCore.Current;
        core?.TryGet<IAudio>()?.PlayUIClick();
        core?.Events.Raise(GameEvents.U2GGainProgress, new U2GGainProgress { Idx = n }, GameEvents.Group);
    }

    protected override void OnDestroy()
    {
        foreach (var p in _points) p?.RemoveHandler();
    }
}
