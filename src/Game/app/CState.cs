namespace Game.App;

/// <summary>The kind of a board command.</summary>
public enum CState
{
    /// <summary>Finger down.</summary>
    BeganTouch = 0,
    /// <summary>Finger held or moving.</summary>
    MovedTouch = 1,
    /// <summary>Finger up.</summary>
    EndedTouch = 2,
    /// <summary>A cell was added to the chain.</summary>
    Connected = 3,
    /// <summary>The last link of the chain was removed.</summary>
    Unconnected = 4,
    /// <summary>The chain was cancelled and all selection cleared.</summary>
    Selected = 5,
    Merge = 6,
    /// <summary>Compact the columns and refill.</summary>
    Fall = 7,
    PropShuffle = 8,
    PropFilter = 9,
    PropDouble = 10,
    PropCrash = 11,
    /// <summary>Show a hint.</summary>
    Hit = 12,
    /// <summary>Settle a turn.</summary>
    Post = 13,
}
