namespace Game.Screens;

/// <summary>The new-game confirmation screen.</summary>
public interface IResetUI : IUI;
