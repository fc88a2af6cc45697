using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>The first-run guide's screen component: its one button confirms the guide.</summary>
public sealed class NoviceGuideUI : Component
{
    public const string BtnGotPath = "Panel/BtnGot";

    private Action? _onGot;

    /// <summary>The confirm button.</summary>
    public Button? BtnGot { get; private set; }

    protected override void Awake()
    {
        BtnGot = Transform.Find(BtnGotPath)?.GameObject.GetComponent<Button>();
        _onGot = OnBtnGot;
        BtnGot?.OnClickEvent.AddListener(_onGot);
    }

    /// <summary>Asks for the guide to close; its controller hides it and notes that it was seen.</summary>
    public void OnBtnGot()
    {
        if (IsDestroyed) return;
        var core = FrameworkCore.Current;
        core?.TryGet<IAudio>()?.PlayUIClick();
        core?.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.NoviceGuideUI }, GameEvents.Group);
    }

    protected override void OnDestroy()
    {
        if (_onGot is not null) BtnGot?.OnClickEvent.RemoveListener(_onGot);
    }
}
