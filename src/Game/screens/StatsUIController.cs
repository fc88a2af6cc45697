using Engine.Assets;
using Game.App.Events;
using Game.Progress;

namespace Game.Screens;

/// <summary>Owns the statistics screen: on opening it shows the records as they are stored now.</summary>
public sealed class StatsUIController : DialogUIController<StatsUI>, IStatsUI
{
    public const string Key = "Assets/Asset/Prefab/UI/StatsUI.prefab";

    private IStats? _stats;

    // Only the negative colour reaches this screen, as with the other panels opened from the settings.
    public StatsUIController(IAssetLoader vfs, ITheme theme, ICamera camera, IStats stats)
        : base(Key, "statistics", vfs, camera, theme, positive: false, negative: true)
    {
        _stats = stats;
    }

    public override void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.StatsUI } change || UI is null) return;
        Show(change.Open);
        if (change.Open && _stats is not null) UI.Show(_stats);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _stats = null;
        base.Dispose(disposing);
    }
}
