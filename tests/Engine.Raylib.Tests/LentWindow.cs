using Engine.Backends;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>The fixture's window, lent to a host that must not close it; its keyboard and clipboard come along.</summary>
internal sealed class LentWindow(RaylibBackend inner) : IPlatformBackend
{
    public RaylibBackend Inner { get; } = inner;
    public string Name => Inner.Name;
    public bool IsHeadless => false;
    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public bool ShouldClose => false;
    // Real frame times, so that a key held for a moment is not counted as held for many frame-clock seconds.
    public float FrameSeconds => Inner.FrameSeconds;
    public void Open(WindowOptions options) { }
    public PointerSample SamplePointer() => default;
    public bool WasKeyPressed(string key) => Inner.WasKeyPressed(key);
    public bool TextKeysTaken { get => Inner.TextKeysTaken; set => Inner.TextKeysTaken = value; }
    public bool IsKeyDown(Key key) => Inner.IsKeyDown(key);
    public void ReadKeys(IKeySink sink) => Inner.ReadKeys(sink);
    public string GetClipboardText() => Inner.GetClipboardText();
    public void SetClipboardText(string text) => Inner.SetClipboardText(text);
    public void BeginDraw(Rgba clear) => Inner.BeginDraw(clear);
    public void DrawSprite(in SpriteDraw sprite) => Inner.DrawSprite(sprite);
    public void DrawText(in TextDraw text) => Inner.DrawText(text);
    public void EndDraw() => Inner.EndDraw();
    public bool SaveScreenshot(string path) => Inner.SaveScreenshot(path);
    public Texture LoadTexture(string key, string path) => Inner.LoadTexture(key, path);
    public void ReleaseTexture(Texture texture) => Inner.ReleaseTexture(texture);
    public Font LoadFont(string key, string path) => Inner.LoadFont(key, path);
    public Vec2 MeasureText(int fontId, string text, float pixelSize) => Inner.MeasureText(fontId, text, pixelSize);
    public void Dispose() { }
}
