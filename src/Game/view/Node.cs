using Engine.SceneGraph;
using Game.App;

namespace Game.View;

/// <summary>A tile on the board; for now it records the grade, state and cell it was last shown with.</summary>
public sealed class Node : Component
{
    /// <summary>The grade shown.</summary>
    public int P { get; private set; }

    /// <summary>The board column the tile stands in.</summary>
    public int X { get; private set; }

    /// <summary>The board row the tile stands in.</summary>
    public int Y { get; private set; }

    public ENodeState NodeState { get; set; }

    public void Show(ENodeState nodeState, int p, int x, int y)
    {
        P = p;
        X = x;
        Y = y;
        NodeState = nodeState;
    }
}
