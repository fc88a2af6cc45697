namespace KiboNS;

/// <summary>A cash-out item: its name ("g0", "g1", …), its price in cents and its conditions.</summary>
public sealed record KiboItem(string? name, int value, List<KiboItemCondition> conditions);
