namespace Game.Screens;

/// <summary>The records and statistics screen.</summary>
public interface IStatsUI : IUI;
