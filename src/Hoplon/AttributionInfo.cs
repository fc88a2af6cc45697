namespace Hoplon;

/// <summary>The install attribution: which channel brought the player.</summary>
public sealed class AttributionInfo
{
    /// <summary>The install channel's name, such as "organic".</summary>
    public string network = "";
}
