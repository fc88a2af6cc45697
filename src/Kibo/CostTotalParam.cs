namespace KiboNS;

/// <summary>One tier of the "cost_total" cash rule, in cents: from which balance it applies and its amount range.</summary>
public readonly record struct CostTotalParam(int minAmount, int randMin, int randMax);
