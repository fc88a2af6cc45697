using Engine.SceneGraph;
using Engine.Services;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>The cash-out rules: how rewards are earned and paid out, in plain words, with one close button.</summary>
public sealed class PPRuleUI : Component
{
    private FrameworkCore? _core;
    private IAudio? _audio;

    public SimpleButton BtnClose { get; private set; } = null!;

    protected override void Awake()
    {
        BtnClose = DialogParts.Find<SimpleButton>(Transform, "Panel/BtnClose");
        BtnClose.AddHandler(OnBtnClose);
        _core = FrameworkCore.Current;
        _audio = _core?.TryGet<IAudio>();
    }

    protected override void OnDestroy()
    {
        BtnClose.RemoveHandler();
        _core = null;
    }

    public void OnBtnClose()
    {
        _audio?.PlayUIClick();
        _core?.Events.Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = false }, GameEvents.Group);
    }
}
