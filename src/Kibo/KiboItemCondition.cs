namespace KiboNS;

/// <summary>A condition of an item: an achievement, its target, the text id of its label and the comparison.</summary>
public sealed record KiboItemCondition(string? name, int value, string? textId, string? op);
