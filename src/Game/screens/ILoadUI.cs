namespace Game.Screens;

/// <summary>The loading cover over the first frames.</summary>
public interface ILoadUI : IUI;
