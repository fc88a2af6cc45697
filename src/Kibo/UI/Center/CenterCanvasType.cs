namespace KiboNS;

/// <summary>The centre's variant: one item at one price, or a list of items with conditions.</summary>
public enum CenterCanvasType
{
    AmountTarget = 0,
    MulitTarget = 1,
}
