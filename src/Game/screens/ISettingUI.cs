namespace Game.Screens;

/// <summary>The settings screen.</summary>
public interface ISettingUI : IUI;
