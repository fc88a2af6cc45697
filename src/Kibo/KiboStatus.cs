namespace KiboNS;

/// <summary>The SDK's state for the run.</summary>
public enum KiboStatus
{
    NOT_INIT = 0,
    INITING = 1,
    KIBO_OPEN = 2,
    KIBO_CLOSE = 3,
}
