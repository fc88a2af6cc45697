namespace Game.Screens;

/// <summary>The tile-range information screen.</summary>
public interface IInfoUI : IUI;
