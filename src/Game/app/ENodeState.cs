namespace Game.App;

/// <summary>What a board cell carries besides its grade.</summary>
public enum ENodeState
{
    /// <summary>Plain tile.</summary>
    ENormal = 0,
    /// <summary>The tile shows a reward corner marker.</summary>
    EPPCorner = 1,
    /// <summary>The tile shows a reward ball.</summary>
    EPPBall = 2,
}
