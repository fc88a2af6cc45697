namespace Game.App.Events;

/// <summary>The outcome of an ad, carried by "EADEvent".</summary>
public enum ADStatus
{
    READY = 0,
    SHOW = 1,
    OPEN = 2,
    CLOSE = 3,
    CLICK = 4,
    ABANDON = 5,
    GIVEN = 6,
    REMOVE = 7,
}
