namespace Game.App.Events;

/// <summary>Payload of "EKiboPPMoneyChange": the cash balance changed (a reward collected, a payout request accepted).</summary>
public sealed class EKiboPPMoneyChange
{
    /// <summary>The change in cents: positive for a collected reward, minus the price for an accepted payout request.</summary>
    public int Money { get; init; }
}
