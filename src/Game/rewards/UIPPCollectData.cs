using KiboNS;

namespace Game.Rewards;

/// <summary>What the collect screen is opened with: the SDK's offer, the SDK's callbacks and the event that earned it.</summary>
public sealed class UIPPCollectData
{
    public required CanShowResult Result { get; init; }

    public required KiboCallbackManager? KiboCallbackManager { get; init; }

    public required string EventName { get; init; }
}
