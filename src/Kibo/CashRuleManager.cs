namespace KiboNS;

/// <summary>A rule that prices offers.</summary>
public interface CashRuleManager
{
    /// <summary>The next offer's amount in cents.</summary>
    int GetNextValue();
}
