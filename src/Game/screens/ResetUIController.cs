using Engine.Assets;
using Game.App.Events;

namespace Game.Screens;

/// <summary>Owns the new-game confirmation: shown from settings, hidden by its own buttons or by settings opening.</summary>
public sealed class ResetUIController : DialogUIController<ResetUI>, IResetUI
{
    public const string Key = "Assets/Asset/Prefab/UI/ResetUI.prefab";

    // Only the negative colour reaches this screen.
    public ResetUIController(IAssetLoader vfs, ITheme theme, ICamera camera)
        : base(Key, "reset", vfs, camera, theme, positive: false, negative: true)
    {
    }

    public override void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI change) return;
        if (change.Name == ScreenNames.ResetUI) Show(change.Open);
        else if (change.Name == ScreenNames.SettingUI && change.Open) Show(false);
    }
}
