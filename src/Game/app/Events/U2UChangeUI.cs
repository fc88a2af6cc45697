namespace Game.App.Events;

/// <summary>Payload of "U2UChangeUI": show or hide a screen by name.</summary>
public sealed class U2UChangeUI
{
    /// <summary>Show (true) or hide.</summary>
    public bool Open { get; init; }
    /// <summary>The screen, such as "SettingUI".</summary>
    public string Name { get; init; } = "";
}
