using Game.App;

namespace Game.Board;

/// <summary>One cell of the node store: grade (0 = no tile), cell state and the identity of its tile view (0 = none).</summary>
public readonly record struct NodeData
{
    public int P { get; init; }
    public ENodeState NodeState { get; init; }
    public int InstanceID { get; init; }

    public NodeData(ENodeState state, int p, int instanceID)
    {
        P = p;
        NodeState = state;
        InstanceID = instanceID;
    }
}
