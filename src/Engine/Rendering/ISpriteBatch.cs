using Engine.Backends;

namespace Engine.Rendering;

/// <summary>A world drawable that hands the backend many sprites of its own (a particle system), in its place in the sort.</summary>
public interface ISpriteBatch : IDrawable
{
    void DrawSprites(IPlatformBackend backend, Camera camera);
}
