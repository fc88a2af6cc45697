namespace Game.App.Events;

/// <summary>Payload of "EKIBOOpen": the cash-out SDK opened.</summary>
public sealed class EKIBOOpen
{
    /// <summary>True when the SDK is open.</summary>
    public bool Open { get; init; }
}
