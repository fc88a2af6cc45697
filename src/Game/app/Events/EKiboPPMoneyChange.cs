namespace Game.App.Events;

/// <summary>Payload of "EKiboPPMoneyChange": a reward was just collected.</summary>
public sealed class EKiboPPMoneyChange
{
    /// <summary>The amount collected, in cents.</summary>
    public int Money { get; init; }
}
