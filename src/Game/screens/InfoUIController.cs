using Engine.Assets;
using Game.App.Events;
using Game.Progress;

namespace Game.Screens;

/// <summary>Owns the tile-values screen: on opening it shows the level's range of new tile values.</summary>
public sealed class InfoUIController : DialogUIController<InfoUI>, IInfoUI
{
    public const string Key = "Assets/Asset/Prefab/UI/InfoUI.prefab";

    private ILevel? _level;

    // Only the negative colour reaches this screen.
    public InfoUIController(IAssetLoader vfs, ITheme theme, ICamera camera, ILevel level)
        : base(Key, "info", vfs, camera, theme, positive: false, negative: true)
    {
        _level = level;
    }

    public override void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.InfoUI } change || UI is null) return;
        Show(change.Open);
        if (change.Open && _level is not null) UI.Show(_level.MinValue, _level.MaxValue);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _level = null;
        base.Dispose(disposing);
    }
}
