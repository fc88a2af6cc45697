namespace Game.App.Events;

/// <summary>Payload of "U2GPPLogin": show or hide the login screen.</summary>
public sealed class U2GPPLogin
{
    /// <summary>Show (true) or hide.</summary>
    public bool Open { get; init; }
}
