namespace Hoplon;

/// <summary>What the mediation layer says about an ad along with each callback.</summary>
public sealed record HoplonAdInfo(string adEntry, string format)
{
    /// <summary>The network that served the ad; the stand-in serves its own.</summary>
    public string network { get; init; } = "hoplon-stand-in";
}
