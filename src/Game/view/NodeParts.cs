using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>The parts of a tile that its template builds and hands to <see cref="Node"/>.</summary>
internal sealed class NodeParts
{
    public required SpriteRenderer Background1 { get; init; }
    public required SpriteRenderer Background2 { get; init; }
    public required NodeTrim[] Trim1 { get; init; }
    public required NodeTrim[] Trim2 { get; init; }
    public required GameObject Corner { get; init; }
    public required GameObject Ball { get; init; }
    public required TextLabel Text { get; init; }
    /// <summary>Parts placed off the tile's centre, whose offsets follow a turn about x or y.</summary>
    public required Transform[] Offsets { get; init; }
}
