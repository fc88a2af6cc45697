using Engine.Assets;
using Engine.Threading;
using Game.App.Events;

namespace Game.Screens;

/// <summary>Owns the short tip: each opening shows "NO ADS" and lets it fade by itself.</summary>
public sealed class TipUIController : DialogUIController<TipUI>, ITipUI
{
    public const string Key = "Assets/Asset/Prefab/UI/TipUI.prefab";
    public const string NoAds = "NO ADS";

    // The tip keeps its own colours: no theme.
    public TipUIController(IAssetLoader vfs, ICamera camera)
        : base(Key, "tip", vfs, camera)
    {
    }

    public override void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.TipUI } change || UI is null) return;
        Show(change.Open);
        if (change.Open) UI.Show(NoAds).Forget("tip");
    }
}
