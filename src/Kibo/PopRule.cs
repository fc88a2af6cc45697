namespace KiboNS;

/// <summary>A pop rule as served: its kind, style, pick condition, number (as text) and event.</summary>
public sealed record PopRule(string? name, PopStyle style, PickCondition pickCondition, string? param, string? eventName);
