using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// What the settings, reset and info screens share: buttons wired on creation and unwired on destruction,
/// a dimming that the theme's negative colour tints, and the events they raise to close themselves.
/// </summary>
public abstract class DialogUI : BaseUI
{
    /// <summary>The theme's colour reaches the dimming with this alpha.</summary>
    public const float BackgroundAlpha = 0.76f;

    private readonly List<SimpleButton> _wired = [];
    private Image? _dimming;
    private Rgba _dimmingBase;

    /// <summary>The framework core the screen was created under; cleared on destruction.</summary>
    protected FrameworkCore? Core { get; private set; }

    /// <summary>Concrete screens find their parts, call this, then wire their buttons.</summary>
    protected override void Awake() => Core = FrameworkCore.Current;

    protected override void OnDestroy()
    {
        foreach (var button in _wired) button.RemoveHandler();
        _wired.Clear();
        Core = null;
    }

    /// <summary>Adds click as the button's handler; destruction removes it.</summary>
    protected void Wire(SimpleButton button, Action click)
    {
        button.AddHandler(click);
        _wired.Add(button);
    }

    /// <summary>The image that <see cref="SetNegative"/> tints; its template colour is kept as the base.</summary>
    protected void TintWithTheme(Image dimming)
    {
        _dimming = dimming;
        _dimmingBase = dimming.Color;
    }

    // Nothing is painted with the positive colour on these screens: texts and icons keep the template's.
    public override void SetPositive(Rgba color)
    {
    }

    /// <summary>The theme colour tints the dimming's own colour, at a fixed alpha.</summary>
    public override void SetNegative(Rgba color)
    {
        if (_dimming is null) return;
        _dimming.Color = new Rgba(_dimmingBase.R * color.R, _dimmingBase.G * color.G, _dimmingBase.B * color.B, BackgroundAlpha);
    }

    protected void Raise(string name, object? payload = null) => Core?.Events.Raise(name, payload, GameEvents.Group);

    /// <summary>Asks for the named screen to open.</summary>
    protected void Open(string screen) => Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = screen });

    /// <summary>Asks for the named screen to close.</summary>
    protected void Close(string screen) => Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = screen });

    /// <summary>Closes the named screen and lets the game run again.</summary>
    protected void CloseAndStart(string screen)
    {
        Close(screen);
        Raise(GameEvents.GameStart);
    }
}
