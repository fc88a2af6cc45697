namespace Game.App.Events;

/// <summary>Payload of "U2GPPSignIn": show or hide the sign-in screen.</summary>
public sealed class U2GPPSignIn
{
    /// <summary>Show (true) or hide.</summary>
    public bool Open { get; init; }
}
