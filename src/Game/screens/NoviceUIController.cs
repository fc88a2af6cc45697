using Engine.Assets;
using Engine.Events;
using Engine.Services;
using Game.App.Events;
using Game.Progress;

namespace Game.Screens;

/// <summary>
/// The first-run guide: loaded only while the profile says it is due, shown over the game until its
/// button is pressed, and noted in the profile then, so it never shows again.
/// </summary>
public sealed class NoviceUIController : UIController<NoviceGuideUI>, INoviceUI
{
    public const string Key = NoviceGuideTemplate.Key;

    private readonly Action<object?> _onChangeUI;
    private EventBus? _events;
    private ICamera? _camera;
    private IGlobal? _global;

    public NoviceUIController(IAssetLoader vfs, ICamera camera, IGlobal global)
    {
        ArgumentNullException.ThrowIfNull(vfs);
        Vfs = vfs;
        _camera = camera;
        _global = global;
        if (!vfs.HasTemplate(Key)) NoviceGuideTemplate.Register(vfs);
        _onChangeUI = OnChangeUIHandler;
        _events = FrameworkCore.Current?.Events;
        _events?.AddListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
    }

    /// <summary>Loads the guide; it draws in window space over the game, without the UI camera or theme colours.</summary>
    public Task PreLoad(bool visible) => LoadUI(Key, visible);

    public void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.NoviceGuideUI } change) return;
        Show(change.Open);
        _global?.HasNovice();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _events?.RemoveListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
            _events = null;
            _camera = null;
            _global = null;
        }
        base.Dispose(disposing);
    }
}
