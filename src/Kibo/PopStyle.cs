namespace KiboNS;

/// <summary>How an offer appears.</summary>
public enum PopStyle
{
    levitate = 0,
    flying = 1,
    direct = 2,
}
