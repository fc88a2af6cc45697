using System.Buffers.Binary;
using Engine.Backends;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// No window, no GPU: a fixed frame time, scripted pointer input, pictures that only know their size.
/// Draw calls are counted so tests can see what a frame would have drawn.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private int _nextTexture = 1;
    private int _nextFont = 1;
    private readonly HashSet<string> _keysDown = [];

    public HeadlessBackend(int width = 540, int height = 960, float frameSeconds = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameSeconds = frameSeconds;
        DesktopWindow = new ScriptedWindow(this);
        Keyboard.Pressed = key =>
        {
            var name = Keys.Name(key);
            if (name.Length > 0) _keysDown.Add(name);
        };
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool ShouldClose { get; set; }
    public float FrameSeconds { get; set; }
    public ScriptedPointer Pointer { get; } = new();
    public ScriptedKeyboard Keyboard { get; } = new();

    /// <summary>The scripted desktop window: focus, minimising, monitors and fullscreen.</summary>
    public ScriptedWindow DesktopWindow { get; }

    public IWindow? Window => DesktopWindow;

    /// <summary>The system clipboard of this backend: in memory.</summary>
    public string Clipboard { get; set; } = "";

    public bool TextKeysTaken { get; set; }

    public int SpritesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    public int FramesDrawn { get; private set; }
    public int LiveTextures { get; private set; }

    /// <summary>Off unless a test turns it on: the UI then hands this backend fading groups as groups.</summary>
    public bool DrawsGroups { get; set; }

    /// <summary>Observers of a group's start (with its alpha) and end (tests).</summary>
    public Action<float>? OnGroupStart { get; set; }
    public Action? OnGroupEnd { get; set; }

    public void BeginGroup(float alpha) => OnGroupStart?.Invoke(alpha);

    public void EndGroup() => OnGroupEnd?.Invoke();

    /// <summary>Optional observer of every sprite drawn (tests).</summary>
    public Action<SpriteDraw>? OnSprite { get; set; }
    public Action<TextDraw>? OnText { get; set; }

    public void Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        DesktopWindow.Title = options.Title;
        DesktopWindow.IconPath = options.IconPath;
        DesktopWindow.Opened(options.Width, options.Height);
    }

    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        NeedsRedraw = true;
    }

    /// <summary>Set by <see cref="Resize"/> and by tests (an exposed window); cleared when a frame is drawn.</summary>
    public bool NeedsRedraw { get; set; }

    /// <summary>Frames the host skipped because nothing in them changed.</summary>
    public int FramesSkipped { get; private set; }

    public void SkipDraw() => FramesSkipped++;

    public PointerSample SamplePointer() => Pointer.Sample();

    /// <summary>Presses a key by name: seen by <see cref="WasKeyPressed"/> until read, and by the keyboard's next frame.</summary>
    public void PressKey(string key)
    {
        _keysDown.Add(key);
        var k = Keys.Parse(key);
        if (k != Key.None) Keyboard.Press(k);
    }

    public bool WasKeyPressed(string key)
    {
        // A press a text field took is gone, not kept for after the field lets go.
        if (!_keysDown.Remove(key)) return false;
        return !(TextKeysTaken && Keys.IsTakenByTextField(Keys.Parse(key)));
    }

    public bool IsKeyDown(Key key) => Keyboard.IsDown(key);

    public void ReadKeys(IKeySink sink) => Keyboard.Read(sink);

    public string GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text ?? "";

    public void BeginDraw(Rgba clear)
    {
        SpritesDrawn = 0;
        TextsDrawn = 0;
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        SpritesDrawn++;
        OnSprite?.Invoke(sprite);
    }

    public void DrawText(in TextDraw text)
    {
        TextsDrawn++;
        OnText?.Invoke(text);
    }

    public void EndDraw()
    {
        FramesDrawn++;
        NeedsRedraw = false;
    }

    public bool SaveScreenshot(string path) => false;

    public Texture LoadTexture(string key, string path)
    {
        var (w, h) = ReadPictureSize(path);
        LiveTextures++;
        return new Texture(key, w, h, _nextTexture++);
    }

    public void ReleaseTexture(Texture texture)
    {
        if (!texture.IsReleased) LiveTextures--;
    }

    public Font LoadFont(string key, string path) => new(key, _nextFont++);

    /// <summary>A plausible width for layout without glyphs: 0.55 em per character.</summary>
    public Vec2 MeasureText(int fontId, string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize);

    /// <summary>Reads a PNG's size from its header; other files count as 1 × 1.</summary>
    internal static (int Width, int Height) ReadPictureSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) == 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        return (1, 1);
    }

    public void Dispose() { }
}
