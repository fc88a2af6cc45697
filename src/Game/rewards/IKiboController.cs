namespace Game.Rewards;

/// <summary>Turns game moments into reward requests to the cash-out SDK.</summary>
public interface IKiboController
{
    /// <summary>True once the cash-out SDK is open and cash rewards are on.</summary>
    bool HasKibo { get; }
}
