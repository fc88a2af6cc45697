/*
 * Advances the theme stored in IGlobal whenever U2GTheme is raised, then passes the resulting id
 * to the resolution service. The colour getters return the same white whatever the id. The
 * framework core must exist before construction, and Dispose ends the subscription.
 */
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Game.App.Events;
using Game.Progress;

namespace Game.Screens;

/// <summary>Moves to the next colour theme on "U2GTheme" and hands out the screens' theme colours.</summary>
public sealed class ThemeController : ITheme, IDisposable
{
    private static readonly Rgba White = Rgba.FromHex("#FFFFFF");

    private readonly IGlobal _global;
    /// <summary>
    /// As a set, it holds a callback registered twice once, so one removal is enough.
    /// </summary>
    private readonly HashSet<Action<Rgba>> _positives = [];
    private readonly HashSet<Action<Rgba>> _negatives = [];
    private readonly Action<object?> _onTheme;
    private FrameworkCore? _core;

    public ThemeController(IGlobal global)
    {
        _global = global;
        _core = FrameworkCore.Current ?? throw new InvalidOperationException("The theme controller needs the framework core.");
        // Kept in a field so that Dispose unsubscribes with the same delegate that was subscribed.
        _onTheme = OnTheme;
        _core.Events.AddListener(GameEvents.U2GTheme, _onTheme, this);
    }

    /// <summary>Listeners registered for positive colours (tests).</summary>
    internal int PositiveCount => _positives.Count;
    internal int NegativeCount => _negatives.Count;

    public Rgba GetPositivesColor() => White;
    public Rgba GetNegativesColor() => White;

    public void RegisterPositive(Action<Rgba> cb) => _positives.Add(cb);
    public void RegisterNegative(Action<Rgba> cb) => _negatives.Add(cb);
    public void RemovePositive(Action<Rgba> cb) => _positives.Remove(cb);
    public void RemoveNegative(Action<Rgba> cb) => _negatives.Remove(cb);

    private void OnTheme(object? _)
    {
        // Must precede SetTheme, which is given the ThemeId read after this change.
        _global.ChangeTheme();
        // Fetched when needed: the resolution controller takes this service in its constructor.
        _core?.TryGet<IResolution>()?.SetTheme(_global.ThemeId, true);
    }

    public void Dispose()
    {
        // On a second Dispose the core is null, so this is skipped.
        _core?.Events.RemoveListener(GameEvents.U2GTheme, _onTheme, this);
        _core = null;
        _positives.Clear();
        _negatives.Clear();
    }
}
