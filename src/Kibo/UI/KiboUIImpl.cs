using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// The SDK's own UI for apps without reward screens of their own: an entry icon with the balance once the
/// SDK is open, the cash-out centre it opens, and the collect panel for offers. The app passes it to
/// <see cref="KiboSdk.SetKiboUIInterface"/>; it does not register itself.
/// </summary>
public sealed class KiboUIImpl : Component, KiboUIInterface
{
    /// <summary>The name of the entry icon's own canvas, the object shown and hidden with the icon.</summary>
    public const string EnterIconCanvasName = "KiboEnterIconCanvas";

    /// <summary>The entry icon (a button); its parent canvas is what shows and hides it.</summary>
    public GameObject? kiboEnterIcon;

    /// <summary>The centre's variant; set before the component is added.</summary>
    public CenterCanvasType centerCanvasType;

    public KiboCenterCanvas? kiboCenterCanvas;
    public KiboCollectPanel? kiboCollectPanel;
    public KiboCallbackManager? kiboCallbackManager;

    // Kept so that a second OpenKibo replaces the icon's handler instead of adding another.
    private Action? openCenter;

    protected override void Awake()
    {
        EngineHost.Current?.Scenes.DontDestroyOnLoad(GameObject);
        // Parts placed under the object beforehand are used as they are; missing ones come from the templates.
        kiboEnterIcon ??= Transform.Find(EnterIconCanvasName + "/KiboEnterIcon")?.GameObject
            ?? KiboCenterTemplates.BuildEnterIcon(Transform).GameObject;
        ShowEnterIcon(false);
        kiboCenterCanvas = Transform.Find("KiboCenterCanvas")?.GameObject.GetComponent<KiboCenterCanvas>()
            ?? KiboCenterTemplates.BuildCenter(Transform);
        kiboCollectPanel = (Transform.Find(KiboCollectTemplate.Name)?.GameObject ?? KiboCollectTemplate.Build(Transform))
            .GetComponent<KiboCollectPanel>();
        kiboCenterCanvas?.GameObject.SetActive(false);
        kiboCollectPanel?.GameObject.SetActive(false);
    }

    /// <summary>The entry icon is shown, with the balance.</summary>
    public bool IsEnterIconShown => kiboEnterIcon is { ActiveInHierarchy: true };

    public void OpenKibo(KiboConfig config, KiboCallbackManager kiboCallbackManager)
    {
        this.kiboCallbackManager = kiboCallbackManager;
        ShowEnterIcon(true);
        var button = kiboEnterIcon?.GetComponent<Button>();
        if (button is not null)
        {
            if (openCenter is not null) button.OnClickEvent.RemoveListener(openCenter);
            openCenter = () => kiboCenterCanvas?.ShowCenter(centerCanvasType, config, kiboCallbackManager);
            button.OnClickEvent.AddListener(openCenter);
        }
        kiboCollectPanel?.SetKiboCallbackManager(kiboCallbackManager);
    }

    public void ShowCollectPanel(string name, CanShowResult result) => kiboCollectPanel?.ShowCollectPanel(name, result);

    /// <summary>A watched video collects the offer on show; a failed one leaves it open.</summary>
    public void CollectAdFinish(bool isSuccess)
    {
        if (isSuccess) kiboCollectPanel?.ShowCollectAnim();
    }

    // The icon sits under its own canvas: showing the icon means showing that canvas.
    private void ShowEnterIcon(bool show)
    {
        if (kiboEnterIcon is null) return;
        var holder = kiboEnterIcon.Transform.Parent is { } p && p.GameObject.Name == EnterIconCanvasName ? p.GameObject : kiboEnterIcon;
        holder.SetActive(show);
        if (show) kiboEnterIcon.SetActive(true);
    }
}
