/*
 * Fixes the strings that go in the Name of a U2UChangeUI payload.
 */
namespace Game.App.Events;

/// <summary>The screen names carried by "U2UChangeUI".</summary>
public static class ScreenNames
{
    public const string SettingUI = "SettingUI";
    public const string ResetUI = "ResetUI";
    public const string InfoUI = "InfoUI";
    public const string StatsUI = "StatsUI";
    /// <summary>
    /// Raised by GameManager when a prop has neither a free use nor a ready video.
    /// </summary>
    public const string TipUI = "TipUI";
    public const string NoviceGuideUI = "NoviceGuideUI";
}
