namespace Game.Screens;

/// <summary>The short tip that fades by itself ("NO ADS").</summary>
public interface ITipUI : IUI;
