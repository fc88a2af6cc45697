using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// Asks before a new game: reset clears the score and deals a new board, close goes back to the game.
/// Either way the screen hides at once, so a second tap cannot land on it.
/// </summary>
public sealed class ResetUI : BaseUI
{
    private SimpleButton _resetBtn = null!;
    private SimpleButton _closeBtn = null!;
    private Image _backGround = null!;
    private Image _panel = null!;
    private Text _text = null!;
    private Rgba _backGroundBase;
    private FrameworkCore? _core;

    public SimpleButton ResetBtn => _resetBtn;
    public SimpleButton CloseBtn => _closeBtn;
    public Image BackGround => _backGround;
    public Image Panel => _panel;
    public Text Text => _text;

    protected override void Awake()
    {
        var t = Transform;
        _backGround = DialogParts.Find<Image>(t, "BackGround");
        _backGroundBase = _backGround.Color;
        _panel = DialogParts.Find<Image>(t, "Panel");
        _text = DialogParts.Find<Text>(t, "Panel/Text");
        _resetBtn = DialogParts.Find<SimpleButton>(t, "Panel/ResetBtn");
        _closeBtn = DialogParts.Find<SimpleButton>(t, "Panel/CloseBtn");
        _core = FrameworkCore.Current;
        _resetBtn.AddHandler(OnResetClick);
        _closeBtn.AddHandler(OnCloseClick);
    }

    protected override void OnDestroy()
    {
        _resetBtn.RemoveHandler();
        _closeBtn.RemoveHandler();
        _core = null;
    }

    public void OnResetClick()
    {
        Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.ResetUI });
        Raise(GameEvents.U2GReset);
        Raise(GameEvents.GameStart);
    }

    public void OnCloseClick()
    {
        Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.ResetUI });
        Raise(GameEvents.GameStart);
    }

    // The controller never passes a positive colour: texts and icons keep the template's.
    public override void SetPositive(Rgba color)
    {
    }

    public override void SetNegative(Rgba color) =>
        _backGround.Color = new Rgba(_backGroundBase.R * color.R, _backGroundBase.G * color.G, _backGroundBase.B * color.B, SettingUI.BackgroundAlpha);

    private void Raise(string name, object? payload = null) => _core?.Events.Raise(name, payload, GameEvents.Group);
}
