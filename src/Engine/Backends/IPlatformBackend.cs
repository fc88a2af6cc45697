using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Backends;

/// <summary>
/// What the engine needs of a platform: a surface to draw on, the pointer, time, pictures and fonts.
/// The window backend talks to the graphics library; the headless backend draws nothing.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }

    /// <summary>Current drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void Open(WindowOptions options);

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Seconds the last frame took (fixed in the headless backend).</summary>
    float FrameSeconds { get; }

    PointerSample SamplePointer();

    /// <summary>True when the key with this name went down this frame ("Escape", "F12"...).</summary>
    bool WasKeyPressed(string key);

    void BeginDraw(Rgba clear);
    void DrawSprite(in SpriteDraw sprite);
    void DrawText(in TextDraw text);
    void EndDraw();

    /// <summary>Writes the last drawn frame to a PNG file; false when it could not.</summary>
    bool SaveScreenshot(string path);

    Texture LoadTexture(string key, string path);
    void ReleaseTexture(Texture texture);
    Font LoadFont(string key, string path);

    /// <summary>Width and height in pixels of text at a pixel size.</summary>
    Vec2 MeasureText(int fontId, string text, float pixelSize);
}
