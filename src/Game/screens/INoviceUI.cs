namespace Game.Screens;

/// <summary>The first-run tutorial screen.</summary>
public interface INoviceUI : IUI;
