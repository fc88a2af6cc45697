using Engine.Core;

namespace Engine.Rendering;

/// <summary>Registers drawables and cameras with the render system of the host on this thread.</summary>
internal static class Renderer
{
    public static void Register(IDrawable d) => EngineHost.Current?.Render.Register(d);
    public static void Unregister(IDrawable d) => EngineHost.Current?.Render.Unregister(d);
    public static void RegisterCamera(Camera c) => EngineHost.Current?.Render.RegisterCamera(c);
    public static void UnregisterCamera(Camera c) => EngineHost.Current?.Render.UnregisterCamera(c);
}
