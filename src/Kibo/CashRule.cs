namespace KiboNS;

/// <summary>The rule that sets offer amounts: its kind and its tier lines.</summary>
public sealed record CashRule(string? name, List<string?> rules);
