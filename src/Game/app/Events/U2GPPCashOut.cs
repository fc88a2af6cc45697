namespace Game.App.Events;

/// <summary>Payload of "U2GPPCashOut": show or hide the cash-out screen.</summary>
public sealed class U2GPPCashOut : IPPEvent
{
    /// <summary>Show (true) or hide.</summary>
    public bool Open { get; init; }
}
