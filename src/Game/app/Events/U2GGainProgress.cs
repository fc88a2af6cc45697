namespace Game.App.Events;

/// <summary>Payload of "U2GGainProgress": a step of the reward progress card was tapped.</summary>
public sealed class U2GGainProgress
{
    /// <summary>Which step, 1 to 5.</summary>
    public int Idx { get; init; }
}
