namespace KiboNS;

/// <summary>Whether an offer may appear, why not, how it is collected and its amount in cents.</summary>
public sealed class CanShowResult
{
    public bool canShow;
    public string reason = "";
    public PickCondition pickCondition;
    public int value;

    public static CanShowResult Success(PickCondition pickCondition, int value) =>
        new() { canShow = true, reason = "", pickCondition = pickCondition, value = value };

    public static CanShowResult Fail(string reason) =>
        new() { canShow = false, reason = reason, pickCondition = PickCondition.direct, value = 0 };

    public override string ToString() => $"CanShowResult(canShow={canShow}, reason={reason}, pickCondition={pickCondition}, value={value})";
}
