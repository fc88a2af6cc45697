namespace Game.App;

/// <summary>How the screen's aspect compares with the reference 16:9.</summary>
public enum ScreenType
{
    /// <summary>Within 0.01 of 16:9.</summary>
    ERefrence = 0,
    /// <summary>Taller than 16:9.</summary>
    EMoreHeight = 1,
    /// <summary>Wider than 16:9.</summary>
    EMoreWidth = 2,
}
