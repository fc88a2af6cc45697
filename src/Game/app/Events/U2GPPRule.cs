namespace Game.App.Events;

/// <summary>Payload of "U2GPPRule": show or hide the rule screen.</summary>
public sealed class U2GPPRule
{
    /// <summary>Show (true) or hide.</summary>
    public bool Open { get; init; }
}
