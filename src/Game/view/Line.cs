using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>One connection line of a chain: a rounded bar in the chain's colour.</summary>
public sealed class Line : Component
{
    private SpriteRenderer? _line;

    /// <summary>The sprite that takes the chain's colour; wired by the line template.</summary>
    public SpriteRenderer? Sprite => _line;

    internal void Wire(SpriteRenderer line) => _line = line;

    public void Show(Rgba color)
    {
        if (_line is not null) _line.Color = color;
    }
}
