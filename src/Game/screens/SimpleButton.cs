using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>A button widget: the button and the background image on its own object.</summary>
public class SimpleButton : Component
{
    private Button? _self;
    private Image? _backGround;

    /// <summary>The button on this object.</summary>
    public Button? M_Self => _self ??= GetComponent<Button>();

    /// <summary>The image on this object.</summary>
    public Image? M_BackGround => _backGround ??= GetComponent<Image>();

    /// <summary>Adds a click listener.</summary>
    public void AddHandler(Action call) => M_Self?.OnClickEvent.AddListener(call);

    /// <summary>Removes every click listener.</summary>
    public void RemoveHandler() => M_Self?.OnClickEvent.RemoveAllListeners();

    /// <summary>Switches the button component off: taps go nowhere until <see cref="Unlock"/>.</summary>
    public void Lock()
    {
        if (M_Self is { } b) b.Enabled = false;
    }

    public void Unlock()
    {
        if (M_Self is { } b) b.Enabled = true;
    }

    /// <summary>The component of type T on the child at path (such as "Toggle/Ball"), if both exist.</summary>
    protected T? Part<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();
}
