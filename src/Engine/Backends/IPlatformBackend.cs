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

    /// <summary>The desktop window's focus, monitors, placement and fullscreen; null where there is none.</summary>
    IWindow? Window => null;

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Seconds the last frame took (fixed in the headless backend).</summary>
    float FrameSeconds { get; }

    PointerSample SamplePointer();

    /// <summary>
    /// True when the key with this name went down this frame ("Escape", "F12"...). While
    /// <see cref="TextKeysTaken"/> is set it reports none of the keys a text field takes.
    /// </summary>
    bool WasKeyPressed(string key);

    /// <summary>
    /// Set by the UI for each frame in which a text field has the keyboard, so that keys typed into the
    /// field (letters, Space, Enter, Tab, the editing keys) do not also work the game's own shortcuts.
    /// </summary>
    bool TextKeysTaken { get => false; set { } }

    /// <summary>True while the key is held down.</summary>
    bool IsKeyDown(Key key) => false;

    /// <summary>
    /// Hands the keyboard input since the last frame to sink: every typed character (code points from
    /// the keyboard layout) and every key that went down, each exactly once. Called once a frame.
    /// </summary>
    void ReadKeys(IKeySink sink) { }

    /// <summary>The system clipboard's text; empty when it holds none.</summary>
    string GetClipboardText() => "";

    void SetClipboardText(string text) { }

    void BeginDraw(Rgba clear);
    void DrawSprite(in SpriteDraw sprite);
    void DrawText(in TextDraw text);
    void EndDraw();

    /// <summary>True when the backend draws groups of calls as one picture (<see cref="BeginGroup"/>).</summary>
    bool DrawsGroups => false;

    /// <summary>
    /// The calls up to <see cref="EndGroup"/> are drawn at full opacity into a picture of the window, which is
    /// then shown at alpha over what lies beneath: one picture to blend instead of every call, and the group
    /// fades as a whole. Only where <see cref="DrawsGroups"/>, for a group whose content covers the window.
    /// </summary>
    void BeginGroup(float alpha) { }

    void EndGroup() { }

    /// <summary>
    /// Instead of drawing a frame that would show what is on screen already: the picture stays, the window's
    /// events are still polled and the frame still lasts its time at the frame-rate cap.
    /// </summary>
    void SkipDraw() { }

    /// <summary>True when the picture on screen must be drawn again although nothing in it changed (resized, exposed, refocused).</summary>
    bool NeedsRedraw => false;

    /// <summary>Writes the last drawn frame to a PNG file; false when it could not.</summary>
    bool SaveScreenshot(string path);

    Texture LoadTexture(string key, string path);
    void ReleaseTexture(Texture texture);
    Font LoadFont(string key, string path);

    /// <summary>Width and height in pixels of text at a pixel size.</summary>
    Vec2 MeasureText(int fontId, string text, float pixelSize);
}
