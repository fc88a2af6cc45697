using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// A reward point: locked ("Lock" showing) or claimable ("Unlock" showing, it and the icon pulsing), with
/// a label and an icon that shows the prop or the cash picture.
/// </summary>
public class SimpleLock : Component
{
    private static readonly Vec3 Punch = new(0.2f, 0.2f, 0.2f);

    private Image? _unlock;
    private Image? _lock;
    private Text? _text;
    private Image? _icon;
    private Button? _self;
    private Sequence? _tween;

    /// <summary>The image of the child "Lock".</summary>
    public Image? M_Unlock => _unlock ??= Part<Image>("Lock");

    /// <summary>The image of the child "Unlock".</summary>
    public Image? M_Lock => _lock ??= Part<Image>("Unlock");

    public Text? M_Text => _text ??= Part<Text>("Text");

    public Image? M_Icon => _icon ??= Part<Image>("Icon");

    public Button? M_Self => _self ??= GetComponent<Button>();

    /// <summary>The icon's picture for a prop reward.</summary>
    public Texture? PropIcon { get; set; }

    /// <summary>The icon's picture for a cash reward.</summary>
    public Texture? PPIcon { get; set; }

    /// <summary>True while the pulse runs.</summary>
    public bool IsPulsing => _tween is { IsActive: true };

    /// <summary>Claimable when state is false (the button on, one endless pulse), claimed when true (button off).</summary>
    public void Unlock(bool state)
    {
        if (M_Self is { } b) b.Enabled = !state;
        if (M_Self is { Enabled: true } && !IsPulsing)
        {
            var seq = Tweens.Sequence();
            if (Child("Unlock") is { } u) seq.Insert(0, u.DoPunchScale(Punch, 1f, 1, 1f));
            if (Child("Icon") is { } i) seq.Insert(0, i.DoPunchScale(Punch, 1f, 1, 1f));
            seq.Tween.SetLoops(-1);
            _tween = seq;
        }
        SetShown("Lock", false);
        SetShown("Unlock", true);
    }

    /// <summary>Locked: no pulse, button off, "Lock" showing.</summary>
    public void Lock()
    {
        StopPulse();
        SetShown("Lock", true);
        SetShown("Unlock", false);
    }

    /// <summary>Claimed: no pulse, button off, the children as they are.</summary>
    public void Gain() => StopPulse();

    public void IconSet(bool isHasKibo)
    {
        if (M_Icon is { } icon) icon.Sprite = isHasKibo ? PPIcon : PropIcon;
    }

    public void Show(string text)
    {
        if (M_Text is { } t) t.Value = text;
    }

    public void AddHandler(Action call) => M_Self?.OnClickEvent.AddListener(call);

    public void RemoveHandler() => M_Self?.OnClickEvent.RemoveAllListeners();

    private void StopPulse()
    {
        _tween?.Tween.Kill();
        _tween = null;
        if (M_Self is { } b) b.Enabled = false;
        if (Child("Unlock") is { } u) u.LocalScale = Vec3.One;
    }

    private Transform? Child(string name) => Transform.Find(name);

    private void SetShown(string name, bool shown) => Child(name)?.GameObject.SetActive(shown);

    private T? Part<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected override void OnDestroy() => _tween?.Tween.Kill();
}
