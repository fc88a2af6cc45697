namespace Game.App.Events;

/// <summary>Payload of "EADEvent": one outcome of an ad.</summary>
public sealed class EADEvent
{
    /// <summary>The ad placement the status is about.</summary>
    public string ADUnitID { get; init; } = "";
    /// <summary>What happened.</summary>
    public ADStatus Status { get; init; }
}
