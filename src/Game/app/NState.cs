namespace Game.App;

/// <summary>What a tile view is busy animating; one flag per animation family, 0 when idle.</summary>
[Flags]
public enum NState
{
    Select = 1,
    Merge = 2,
    Fall = 4,
    Double = 8,
    Shuffle = 16,
    Filter = 32,
    Hit = 64,
}
