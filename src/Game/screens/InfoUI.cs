using Engine.Threading;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>The tile values that new tiles of this board come in, one ball per value, and a close button.</summary>
public sealed class InfoUI : DialogUI
{
    /// <summary>
    /// As many balls as the widest range a board can have: new tiles take grades 1 to 6 from the level's
    /// fixed table (MaxValue − MinValue + 1), whatever the level or the board.
    /// </summary>
    public const int BallCount = 6;

    private SimpleButton _closeBtn = null!;
    private Image _backGround = null!;
    private Image _panel = null!;
    private Text _text = null!;
    private Text[] _texts = [];
    private Image[] _icons = [];
    private Ball[] _balls = [];
    private IAudio? _audio;

    public SimpleButton CloseBtn => _closeBtn;
    public Image BackGround => _backGround;
    public Image Panel => _panel;
    public Text Text => _text;
    public IReadOnlyList<Text> Texts => _texts;
    public IReadOnlyList<Image> Icons => _icons;
    public IReadOnlyList<Ball> Balls => _balls;

    protected override void Awake()
    {
        var t = Transform;
        _backGround = DialogParts.Find<Image>(t, "BackGround");
        TintWithTheme(_backGround);
        _panel = DialogParts.Find<Image>(t, "Panel");
        _text = DialogParts.Find<Text>(t, "Panel/Text");
        _closeBtn = DialogParts.Find<SimpleButton>(t, "Panel/CloseBtn");
        _balls = Children<Ball>(t, "Panel/Balls", "Ball");
        _texts = Children<Text>(t, "Panel/Texts", "Text");
        _icons = Children<Image>(t, "Panel/Icons", "Icon");
        base.Awake();
        _audio = Core?.TryGet<IAudio>();
        Wire(_closeBtn, OnCloseClick);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _audio = null;
    }

    // Children named prefix1, prefix2, … under the holder, in order.
    private static T[] Children<T>(Engine.SceneGraph.Transform root, string holder, string prefix) where T : class
    {
        var h = root.Find(holder);
        if (h is null) return [];
        var list = new List<T>();
        for (var i = 1; h.Find(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } c; i++)
            if (c.GameObject.GetComponent<T>() is { } part) list.Add(part);
        return [.. list];
    }

    /// <summary>One ball per grade from min to max; a range wider than the template fills the balls it has.</summary>
    public void Show(int min, int max)
    {
        for (var i = 0; min + i <= max && i < _balls.Length; i++) _balls[i].Show(min + i);
    }

    public void OnCloseClick() => ButtonDebounce.Press(_closeBtn, _audio, () => CloseAndStart(ScreenNames.InfoUI)).Forget("info close button");
}
