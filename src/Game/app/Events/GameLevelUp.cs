namespace Game.App.Events;

/// <summary>Payload of "GameLevelUp": raised at the end of every settled turn.</summary>
public sealed class GameLevelUp
{
    /// <summary>True when the turn passed a level.</summary>
    public bool LevelUp { get; init; }
}
