using Engine.Assets;
using Engine.Mathematics;
using Engine.SceneGraph;

namespace Game.Screens;

/// <summary>
/// The base of every screen controller: loads its template, creates the one instance, takes the screen
/// component from its root, shows or hides it, and releases all of it on disposal.
/// </summary>
/// <typeparam name="T">The screen component at the root of the instance.</typeparam>
public abstract class UIController<T> : IDisposable where T : Component
{
    private ITheme? _theme;
    private Action<Rgba>? _positive;
    private Action<Rgba>? _negative;

    /// <summary>The asset loader, set by the concrete controller's constructor.</summary>
    protected IAssetLoader? Vfs { get; set; }

    /// <summary>The template asset, kept until disposal.</summary>
    protected AssetHandle? Asset { get; set; }

    /// <summary>The screen component on the created instance.</summary>
    public T? UI { get; protected set; }

    /// <summary>True while the instance is active.</summary>
    public bool IsShown => UI is { IsDestroyed: false } ui && ui.GameObject.ActiveSelf;

    /// <summary>
    /// Loads the template under key, creates its instance, takes its screen component, runs setUp (the
    /// screen-specific part) and then shows or hides it. A failed load ends the task with the loader's error.
    /// </summary>
    protected async Task LoadUI(string key, bool visible, Action<T>? setUp = null)
    {
        var vfs = Vfs ?? throw new InvalidOperationException($"{GetType().Name} has no asset loader");
        var handle = await vfs.LoadAsync(key);
        Asset = handle;
        var go = handle.Instantiate();
        UI = go.GetComponent<T>() ?? throw new InvalidOperationException($"the template {key} has no {typeof(T).Name} at its root");
        setUp?.Invoke(UI);
        go.SetActive(visible);
    }

    /// <summary>Shows or hides the instance (nothing before it is loaded).</summary>
    protected void Show(bool visible) => UI?.GameObject.SetActive(visible);

    /// <summary>Points the screen at the UI camera on the "UI" sorting layer.</summary>
    protected void UseUICamera(ICamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        (UI as BaseUI)?.SetCamera(camera.GetUICamera());
    }

    /// <summary>Hands the theme's colours to the screen at load time: positive, then negative, where asked.</summary>
    protected void ApplyColours(ITheme theme, bool positive, bool negative)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (UI is not BaseUI ui) return;
        if (positive) ui.SetPositive(theme.GetPositivesColor());
        if (negative) ui.SetNegative(theme.GetNegativesColor());
    }

    /// <summary>Registers this controller's two colour listeners with the theme; <see cref="Dispose()"/> removes them.</summary>
    protected void ListenToTheme(ITheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        _theme = theme;
        _positive = OnChangePositiveHandler;
        _negative = OnChangeNegativeHandler;
        theme.RegisterPositive(_positive);
        theme.RegisterNegative(_negative);
    }

    /// <summary>A positive theme colour for the screen; forwarded to <see cref="BaseUI.SetPositive"/> unless overridden.</summary>
    public virtual void OnChangePositiveHandler(Rgba color) => (UI as BaseUI)?.SetPositive(color);

    /// <summary>A negative theme colour for the screen; forwarded to <see cref="BaseUI.SetNegative"/> unless overridden.</summary>
    public virtual void OnChangeNegativeHandler(Rgba color) => (UI as BaseUI)?.SetNegative(color);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Concrete controllers remove their own listeners first and then call this: it removes the theme
    /// listeners, releases the template, destroys the instance and drops the loader.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        if (_theme is not null)
        {
            if (_positive is not null) _theme.RemovePositive(_positive);
            if (_negative is not null) _theme.RemoveNegative(_negative);
            _theme = null;
            _positive = null;
            _negative = null;
        }
        Asset?.Release();
        Asset = null;
        if (UI is not null) GameObject.Destroy(UI.GameObject);
        UI = null;
        Vfs = null;
    }
}
