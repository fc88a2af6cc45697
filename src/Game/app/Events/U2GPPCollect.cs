using Game.Rewards;

namespace Game.App.Events;

/// <summary>Payload of "U2GPPCollect": open (with the offer) or close the collect screen.</summary>
public sealed class U2GPPCollect : IPPEvent
{
    public bool Open { get; init; }

    /// <summary>The offer to show; read only when opening.</summary>
    public UIPPCollectData? CollectPanel { get; init; }
}
