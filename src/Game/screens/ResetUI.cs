using Engine.UI;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// Asks before a new game: reset clears the score and deals a new board, close goes back to the game.
/// Either way the screen hides at once, so a second tap cannot land on it.
/// </summary>
public sealed class ResetUI : DialogUI
{
    private SimpleButton _resetBtn = null!;
    private SimpleButton _closeBtn = null!;
    private Image _backGround = null!;
    private Image _panel = null!;
    private Text _text = null!;

    public SimpleButton ResetBtn => _resetBtn;
    public SimpleButton CloseBtn => _closeBtn;
    public Image BackGround => _backGround;
    public Image Panel => _panel;
    public Text Text => _text;

    protected override void Awake()
    {
        var t = Transform;
        _backGround = DialogParts.Find<Image>(t, "BackGround");
        TintWithTheme(_backGround);
        _panel = DialogParts.Find<Image>(t, "Panel");
        _text = DialogParts.Find<Text>(t, "Panel/Text");
        _resetBtn = DialogParts.Find<SimpleButton>(t, "Panel/ResetBtn");
        _closeBtn = DialogParts.Find<SimpleButton>(t, "Panel/CloseBtn");
        base.Awake();
        Wire(_resetBtn, OnResetClick);
        Wire(_closeBtn, OnCloseClick);
    }

    public void OnResetClick()
    {
        Close(ScreenNames.ResetUI);
        Raise(GameEvents.U2GReset);
        Raise(GameEvents.GameStart);
    }

    public void OnCloseClick() => CloseAndStart(ScreenNames.ResetUI);
}
