using System.Globalization;
using Engine.Core;

namespace KiboNS;

/// <summary>
/// "cost_total": the offer's amount is drawn from the range of the tier that the current balance falls in.
/// Tier lines are "minimum balance, low, high" in dollars, read in the invariant number format.
/// </summary>
public sealed class CostTotalCashRule : CashRuleManager
{
    public const string Name = "cost_total";

    public readonly List<CostTotalParam> param = [];

    public CostTotalCashRule(CashRule rule)
    {
        foreach (var line in rule.rules)
            if (TryReadTier(line, out var tier)) param.Add(tier);
    }

    /// <summary>A line that cannot be read is skipped; extra parts are ignored.</summary>
    internal static bool TryReadTier(string? line, out CostTotalParam tier)
    {
        tier = default;
        if (line is null) return false;
        var parts = line.Split(',');
        if (parts.Length < 3) return false;
        Span<int> cents = stackalloc int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var dollars)) return false;
            var c = dollars * 100f;
            if (!float.IsFinite(c) || c >= int.MaxValue || c <= int.MinValue) return false;
            cents[i] = (int)c;
        }
        tier = new CostTotalParam(cents[0], cents[1], cents[2]);
        return true;
    }

    public int GetNextValue()
    {
        if (param.Count == 0) throw new InvalidOperationException("the cash rule has no readable tier");
        var now = KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT);
        // The first tier whose successor starts above the balance; the last tier when reached.
        var j = 0;
        while (j < param.Count - 1 && param[j + 1].minAmount <= now) j++;
        var tier = param[j];
        if (KiboBase.debug) KiboBase.Log("pick CostTotalCashRule params " + tier.randMin + " " + tier.randMax + " " + tier.minAmount);
        var random = EngineHost.Current?.Random ?? throw new InvalidOperationException("the SDK's rules need a running engine host");
        // A reversed range would make the draw throw; it pays its low amount like an empty one.
        var v = tier.randMax > tier.randMin ? random.Range(tier.randMin, tier.randMax) : tier.randMin;
        if (KiboBase.debug) KiboBase.Log("random gold " + tier.randMin + " " + tier.randMax + " " + v);
        return v;
    }
}
