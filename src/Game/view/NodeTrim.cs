using Engine.Mathematics;
using Engine.Rendering;

namespace Game.View;

/// <summary>A sprite that gives a tile background its depth or shine: a shade of the tile's colour, or a fixed colour.</summary>
internal sealed class NodeTrim(SpriteRenderer sprite, float shade, float alpha, Rgba? fixedColor = null)
{
    public SpriteRenderer Sprite { get; } = sprite;

    public void Apply(Rgba tileColor, bool enabled)
    {
        Sprite.Enabled = enabled;
        Sprite.Color = fixedColor ?? tileColor.Shade(shade).WithAlpha(alpha);
    }
}
