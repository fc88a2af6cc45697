namespace Game.Rewards;

/// <summary>Turns game moments into reward requests to the cash-out SDK.</summary>
public interface IKiboController
{
}
