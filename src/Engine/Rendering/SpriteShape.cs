namespace Engine.Rendering;

/// <summary>What a sprite renderer draws when it has no picture.</summary>
public enum SpriteShape
{
    /// <summary>A picture (the renderer's <see cref="SpriteRenderer.Texture"/>); nothing without one.</summary>
    Picture = 0,
    RoundedRect = 1,
    Circle = 2,
    /// <summary>A rounded rectangle drawn as an outline of <see cref="SpriteRenderer.LineWidth"/>.</summary>
    RoundedFrame = 3,
}
