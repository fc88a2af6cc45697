using System.Diagnostics;
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The real window: a resizable portrait window drawn with raylib, its mouse and keyboard,
/// pictures, fonts at several atlas sizes, and screenshots of the last frame.
/// </summary>
public sealed partial class RaylibBackend : IPlatformBackend
{
    /// <summary>Longest frame time reported, so that a stall does not make tweens jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public const string NoDisplayMessage = "no display: run with --headless or under xvfb-run";

    /// <summary>The face beside the game's fonts that supplies the symbols they lack.</summary>
    public const string FallbackFontFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The face tried after <see cref="FallbackFontFile"/>: Chinese, subset to the characters the texts use.</summary>
    public const string CjkFontFile = "fonts/WenQuanYiMicroHei-Subset.ttf";

    /// <summary>
    /// The CJK face's largest atlas: the Chinese texts are labels and buttons, never drawn much larger, and
    /// each atlas size above this would cost several times the memory and start-up time of all below it.
    /// </summary>
    public const int CjkLargestAtlas = 128;

    // raylib keeps one window per process.
    private static RaylibBackend? _openWindow;

    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<int, FontFace> _fonts = [];
    // Faces named in the window's options, rasterising while the window opens, until LoadFont takes them.
    private readonly Dictionary<string, FontFace> _preparing = [];
    private bool _atlasesPending;
    private long _framesEnded;
    private List<FrameCommand> _lastFrame = [];
    private FontFace? _builtIn;
    private Rgba _clear;
    private int _nextTexture = 1;
    private int _nextFont = 1;
    private int _width = 540;
    private int _height = 960;
    private bool _open;
    private bool _inFrame;
    private bool _replaying;
    private string? _libraryCaptures;
    private Shader? _shapeShader;
    private Shader? _textShader;
    private readonly RaylibWindow _window = new();
    private FramePacer _pacer = new(60);
    private bool _redraw = true;
    private bool _focused;
    private bool _minimized;
    private long _lastPresent;

    /// <summary>
    /// The picture is drawn again at least this often while nothing changes: X does not tell the library
    /// when a covered part of the window comes back into view, so its damage lasts no longer than this.
    /// </summary>
    public const double RefreshSeconds = 1.0;

    private enum CallKind : byte { Sprite, Text, GroupStart, GroupEnd }

    // A group's start carries its alpha in the sprite's colour.
    private readonly struct FrameCommand(in SpriteDraw sprite, in TextDraw text, CallKind kind)
    {
        public readonly SpriteDraw Sprite = sprite;
        public readonly TextDraw Text = text;
        public readonly CallKind Kind = kind;
        public bool IsText => Kind == CallKind.Text;
        public bool IsMark => Kind is CallKind.GroupStart or CallKind.GroupEnd;
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public int ScreenWidth => _open ? RL.GetScreenWidth() : _width;
    public int ScreenHeight => _open ? RL.GetScreenHeight() : _height;
    public bool ShouldClose => _open && RL.WindowShouldClose();
    public float FrameSeconds => _open ? Math.Clamp(_pacer.FrameSeconds, 0f, MaxFrameSeconds) : 0f;

    public bool NeedsRedraw => _open && (_redraw || Stopwatch.GetElapsedTime(_lastPresent).TotalSeconds >= RefreshSeconds);

    public IWindow? Window => _open ? _window : null;

    /// <summary>Font file for symbols the loaded fonts lack; set from the asset folder when the window opens.</summary>
    public string? FallbackFontPath { get; set; }

    /// <summary>Font file for the Chinese characters; set from the asset folder when the window opens.</summary>
    public string? CjkFontPath { get; set; }

    /// <summary>True while a display (X11 or Wayland) is named in the environment.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_open) throw new InvalidOperationException("the window is already open");
        // Without a display the library ends the whole process instead of failing.
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        // The probe's connection stays open until the window has its own. Closed before, it may be the X
        // server's last client (as under Xvfb), whose leaving resets the server; the window library's
        // connection made during that reset fails, and the library then crashes instead of failing.
        var probe = default(DisplayProbe.Connection);
        try
        {
            if (!string.IsNullOrEmpty(x11) && DisplayProbe.TryOpenX11(x11, out probe) == false)
                throw new InvalidOperationException($"{NoDisplayMessage} (the X display '{x11}' does not open)");
            if (_openWindow is not null) throw new InvalidOperationException("another window is already open in this process");
            LibraryLog.Install();
            FallbackFontPath ??= Path.GetFullPath(Path.Combine(options.AssetRoot, FallbackFontFile));
            CjkFontPath ??= Path.GetFullPath(Path.Combine(options.AssetRoot, CjkFontFile));
            // Rasterising needs no window: the fonts get ready on other threads while the window opens.
            foreach (var font in options.Fonts)
            {
                var full = Path.GetFullPath(font);
                if (!_preparing.ContainsKey(full)) _preparing[full] = FontFace.Prepare(full, Fallbacks());
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            // Minimised, the library would otherwise stop the loop until the window comes back: a turn in
            // flight could not finish and be saved, and the first frame back would carry the whole wait.
            flags |= ConfigFlags.AlwaysRunWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            probe.Dispose();
        }
        if (!RL.IsWindowReady())
        {
            DisposePreparing();
            throw new InvalidOperationException($"could not open a window on display '{x11}'");
        }
        RedirectLibraryCaptures();
        _open = true;
        _openWindow = this;
        _width = options.Width;
        _height = options.Height;
        // The backend paces its frames itself (FramePacer), drawn or skipped alike.
        RL.SetTargetFPS(0);
        _pacer = new FramePacer(options.TargetFps);
        _focused = RL.IsWindowFocused();
        // Escape is the game's own key (back, close a dialog); closing the window still quits.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.IconPath is { } icon && !RaylibWindow.SetIcon(icon)) Log.Warning($"the window icon {icon} could not be read");
        _shapeShader = ShapeShader.Load();
        _textShader = TextShader.Load();
        // Multisampled frames would differ from a layer drawn into a plain texture.
        _layerEnabled = !options.Msaa;
    }

    /// <summary>
    /// The library saves its own capture on F12 (and records a GIF on Ctrl+F12) into the folder its
    /// GetWorkingDirectory last returned. Pointing that at a private folder, deleted on Dispose, keeps those
    /// files out of the user's working directory; the game's own F12 shot is saved where the game says.
    /// </summary>
    private void RedirectLibraryCaptures()
    {
        var cwd = Environment.CurrentDirectory;
        try
        {
            _libraryCaptures = Directory.CreateTempSubdirectory("raylib-captures-").FullName;
            Environment.CurrentDirectory = _libraryCaptures;
            unsafe { RL.GetWorkingDirectory(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the library's own F12 captures stay in the working directory: {e.Message}");
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    public PointerSample SamplePointer()
    {
        if (!_open) return default;
        var touches = RL.GetTouchPointCount();
        var position = touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var down = touches > 0 || RL.IsMouseButtonDown(MouseButton.Left);
        return new PointerSample(down, new Vec2(position.X, position.Y), RL.IsMouseButtonPressed(MouseButton.Left));
    }

    public bool WasKeyPressed(string key)
    {
        if (!_open || string.IsNullOrEmpty(key)) return false;
        var engineKey = Keys.Parse(key);
        if (TextKeysTaken && Keys.IsTakenByTextField(engineKey)) return false;
        var k = KeyMap.ToLibrary(engineKey);
        return k != KeyboardKey.Null && RL.IsKeyPressed(k);
    }

    public bool TextKeysTaken { get; set; }

    public bool IsKeyDown(Key key)
    {
        if (!_open) return false;
        var k = KeyMap.ToLibrary(key);
        return k != KeyboardKey.Null && RL.IsKeyDown(k);
    }

    /// <summary>
    /// Drains the library's character and key queues. They hold what arrived since the last frame and are
    /// emptied when the next frame's events are polled, so every frame must read them.
    /// </summary>
    public void ReadKeys(IKeySink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_open) return;
        int c;
        while ((c = RL.GetCharPressed()) != 0) sink.AddChar(c);
        int k;
        while ((k = RL.GetKeyPressed()) != 0)
        {
            var key = KeyMap.FromLibrary((KeyboardKey)k);
            if (key != Key.None) sink.AddPress(key);
        }
    }

    public string GetClipboardText()
    {
        // Null when the clipboard holds no text.
        return _open ? RL.GetClipboardText_() ?? "" : "";
    }

    public void SetClipboardText(string text)
    {
        if (_open) RL.SetClipboardText(text ?? "");
    }

    public void BeginDraw(Rgba clear)
    {
        if (!_open) return;
        _clear = clear;
        _lastFrame.Clear();
        _groupMarks = 0;
        Begin();
    }

    private void Begin()
    {
        // No clear here: the frame's end either copies the whole kept picture over the window or clears first.
        RL.BeginDrawing();
        // Shapes and rotated quads come in either winding; none of them should be culled.
        Rlgl.DisableBackfaceCulling();
        ShapeRenderer.Shader = _shapeShader;
        FontFace.Shader = _textShader;
        _inFrame = true;
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        if (!_inFrame) return;
        // Drawn when the frame ends, once it is known how many of its calls the cached layer already shows.
        if (!_replaying)
        {
            _lastFrame.Add(new FrameCommand(sprite, default, CallKind.Sprite));
            return;
        }
        var color = FontFace.ToColor(sprite.Grayscale ? FontFace.Grayed(sprite.Color) : sprite.Color);
        var shorter = MathF.Min(MathF.Abs(sprite.Width), MathF.Abs(sprite.Height));
        var radius = Math.Clamp(sprite.CornerRadius, 0f, 0.5f) * shorter;
        switch (sprite.Shape)
        {
            case SpriteShape.Picture:
                ShaderBinding.Unbind();
                DrawPicture(sprite, color);
                break;
            case SpriteShape.RoundedRect:
                ShapeRenderer.Fill(sprite.CenterX, sprite.CenterY, sprite.Width, sprite.Height, sprite.RotationDegrees, radius, radius, color);
                break;
            case SpriteShape.RoundedFrame:
                ShapeRenderer.Frame(sprite.CenterX, sprite.CenterY, sprite.Width, sprite.Height, sprite.RotationDegrees, radius, radius, sprite.LineWidth, color);
                break;
            case SpriteShape.Circle:
                ShapeRenderer.Fill(sprite.CenterX, sprite.CenterY, sprite.Width, sprite.Height, sprite.RotationDegrees,
                    MathF.Abs(sprite.Width) * 0.5f, MathF.Abs(sprite.Height) * 0.5f, color);
                break;
        }
    }

    private void DrawPicture(in SpriteDraw sprite, Color tint)
    {
        if (!_textures.TryGetValue(sprite.TextureId, out var texture)) return;
        // A tint alone cannot grey a coloured picture: its texels go through a luminance shader.
        var gray = sprite.Grayscale && GrayShader() is not null;
        if (gray) RL.BeginShaderMode(_grayShader!.Value);
        try
        {
            if (sprite.IsSliced) DrawSliced(sprite, texture, tint);
            else DrawStretched(sprite, texture, tint);
        }
        finally
        {
            if (gray) RL.EndShaderMode();
        }
    }

    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    private Shader? _grayShader;
    private bool _grayShaderTried;

    private Shader? GrayShader()
    {
        if (_grayShaderTried) return _grayShader;
        _grayShaderTried = true;
        var shader = RL.LoadShaderFromMemory(null, GrayFragment);
        if (RL.IsShaderValid(shader)) _grayShader = shader;
        else Log.Warning("the greyscale shader did not compile: grey pictures keep their colours");
        return _grayShader;
    }

    /// <summary>Nine slices: corners keep their size (border × slice scale), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(in SpriteDraw sprite, Texture2D texture, Color tint)
    {
        var w = MathF.Abs(sprite.Width);
        var h = MathF.Abs(sprite.Height);
        var k = sprite.SliceScale > 0 ? sprite.SliceScale : 1f;
        float l = sprite.SliceLeft * k, r = sprite.SliceRight * k, t = sprite.SliceTop * k, b = sprite.SliceBottom * k;
        // Borders wider than the rectangle shrink together, as the familiar toolkits do.
        if (l + r > w && l + r > 0) { var f = w / (l + r); l *= f; r *= f; }
        if (t + b > h && t + b > 0) { var f = h / (t + b); t *= f; b *= f; }
        Span<float> sx = [0, sprite.SliceLeft, texture.Width - sprite.SliceRight, texture.Width];
        Span<float> sy = [0, sprite.SliceTop, texture.Height - sprite.SliceBottom, texture.Height];
        Span<float> dx = [-w * 0.5f, -w * 0.5f + l, w * 0.5f - r, w * 0.5f];
        Span<float> dy = [-h * 0.5f, -h * 0.5f + t, h * 0.5f - b, h * 0.5f];
        Rlgl.PushMatrix();
        Rlgl.Translatef(sprite.CenterX, sprite.CenterY, 0);
        if (sprite.RotationDegrees != 0) Rlgl.Rotatef(-sprite.RotationDegrees, 0, 0, 1);
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var dw = dx[i + 1] - dx[i];
                var dh = dy[j + 1] - dy[j];
                if (dw <= 0 || dh <= 0) continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                RL.DrawTexturePro(texture, src, new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    private static void DrawStretched(in SpriteDraw sprite, Texture2D texture, Color tint)
    {
        var w = MathF.Abs(sprite.Width);
        var h = MathF.Abs(sprite.Height);
        // A negative size mirrors the picture, as a negative scale does.
        var source = new Rectangle(0, 0, sprite.Width < 0 ? -texture.Width : texture.Width, sprite.Height < 0 ? -texture.Height : texture.Height);
        var dest = new Rectangle(sprite.CenterX, sprite.CenterY, w, h);
        RL.DrawTexturePro(texture, source, dest, new Vector2(w * 0.5f, h * 0.5f), -sprite.RotationDegrees, tint);
    }

    public void DrawText(in TextDraw text)
    {
        if (!_inFrame || string.IsNullOrEmpty(text.Text)) return;
        if (!_replaying)
        {
            _lastFrame.Add(new FrameCommand(default, text, CallKind.Text));
            return;
        }
        // The face binds the shader its glyphs draw with.
        FaceFor(text.FontId).Draw(text);
    }

    public void EndDraw()
    {
        if (!_inFrame) return;
        ComposeFrame();
        FinishDrawing();
        // The library's EndDrawing in its parts: present, wait out the frame, then poll, so that the next frame
        // sees the input that arrived during the wait.
        RL.SwapScreenBuffer();
        _redraw = false;
        _lastPresent = Stopwatch.GetTimestamp();
        EndFrame();
    }

    public void SkipDraw()
    {
        if (!_open || _inFrame) return;
        EndFrame();
    }

    private void FinishDrawing()
    {
        _inFrame = false;
        ShaderBinding.Unbind();
        Rlgl.DrawRenderBatchActive();
    }

    private void EndFrame()
    {
        // In the time the frame would wait anyway, and never in the first: one atlas size no text has drawn at yet.
        if (_framesEnded++ > 0 && _atlasesPending) UploadNextAtlas();
        _pacer.Wait();
        RL.PollInputEvents();
        _pacer.EndFrame();
        // What a redraw needs although nothing drawn changed: a new size, focus, or a window back from the taskbar.
        var focused = RL.IsWindowFocused();
        var minimized = RL.IsWindowMinimized();
        if (RL.IsWindowResized() || focused != _focused || minimized != _minimized) _redraw = true;
        _focused = focused;
        _minimized = minimized;
    }

    /// <summary>
    /// Writes the last frame to a PNG. After the frame was shown its buffer is gone: the kept picture is
    /// copied into the back buffer (or, without one, the frame's calls drawn again) and read back, not shown.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_open || string.IsNullOrEmpty(path)) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var wasInFrame = _inFrame;
            if (!wasInFrame) Begin();
            var w = RL.GetScreenWidth();
            var h = RL.GetScreenHeight();
            // A frame still being drawn shows its calls so far, as it always has.
            if (!wasInFrame && _pictureValid && _picture.Texture.Width == w && _picture.Texture.Height == h)
                FramebufferCopy.ToWindow(_picture, w, h);
            else DrawDirect();
            // Pending triangles are still in the batch until it is flushed.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            // A frame's end here would poll the window's events in the middle of the game's frame. A frame still
            // being drawn is drawn again from its clear colour when it ends, so the replay leaves no trace.
            if (!wasInFrame) FinishDrawing();
            try
            {
                // Antialiased edges leave partial alpha in the read-back; a screenshot is opaque.
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                return RL.ExportImage(image, full) && File.Exists(full);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"screenshot to {path} failed: {e.Message}");
            return false;
        }
    }

    public Engine.Rendering.Texture LoadTexture(string key, string path)
    {
        RequireOpen();
        var texture = RL.LoadTexture(path);
        if (!RL.IsTextureValid(texture)) throw new InvalidDataException($"{key}: {path} is not a picture that can be loaded");
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        var id = _nextTexture++;
        _textures[id] = texture;
        return new Engine.Rendering.Texture(key, texture.Width, texture.Height, id);
    }

    public void ReleaseTexture(Engine.Rendering.Texture texture)
    {
        if (!_textures.Remove(texture.BackendId, out var t) || !_open) return;
        RL.UnloadTexture(t);
        // The cached layer and the kept picture may show it: they are drawn afresh without it.
        _layerValid = false;
        InvalidatePicture();
    }

    public Engine.Rendering.Font LoadFont(string key, string path)
    {
        RequireOpen();
        var full = Path.GetFullPath(path);
        if (!_preparing.Remove(full, out var face)) face = FontFace.Prepare(full, Fallbacks());
        try
        {
            face.Finish(key);
        }
        catch
        {
            face.Dispose();
            throw;
        }
        var id = _nextFont++;
        _fonts[id] = face;
        _atlasesPending = true;
        return new Engine.Rendering.Font(key, id);
    }

    private List<FontFace.FallbackFile> Fallbacks()
    {
        var fallbacks = new List<FontFace.FallbackFile>(2);
        if (FallbackFontPath is not null) fallbacks.Add(new(FallbackFontPath));
        if (CjkFontPath is not null) fallbacks.Add(new(CjkFontPath, CjkLargestAtlas));
        return fallbacks;
    }

    private void UploadNextAtlas()
    {
        foreach (var f in _fonts.Values)
            if (f.UploadNext()) return;
        _atlasesPending = false;
    }

    private void DisposePreparing()
    {
        foreach (var f in _preparing.Values) f.Dispose();
        _preparing.Clear();
    }

    public Vec2 MeasureText(int fontId, string text, float pixelSize)
    {
        if (!_open) return new Vec2((text?.Length ?? 0) * pixelSize * 0.55f, pixelSize);
        return FaceFor(fontId).Measure(text ?? "", pixelSize);
    }

    /// <summary>The font with this id; else the first loaded one; else the library's built-in font.</summary>
    private FontFace FaceFor(int fontId)
    {
        if (_fonts.TryGetValue(fontId, out var face)) return face;
        foreach (var f in _fonts.Values) return f;
        return _builtIn ??= FontFace.BuiltIn();
    }

    internal FontFace? FindFace(int fontId) => _fonts.GetValueOrDefault(fontId);

    private void RequireOpen()
    {
        if (!_open) throw new InvalidOperationException("the window is not open");
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_inFrame) EndDraw();
        // The GL context takes the fonts' textures with it; their glyph memory is freed off this thread once
        // the window is closed, so that quitting does not wait for thousands of small frees.
        FontFace[] faces = [.. _fonts.Values, .. _preparing.Values];
        _fonts.Clear();
        _preparing.Clear();
        _builtIn?.Dispose();
        _builtIn = null;
        // Its pictures' textures are among the loaded ones, and go with their render textures.
        DropGroups();
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
        if (_grayShader is { } gray) RL.UnloadShader(gray);
        _grayShader = null;
        _grayShaderTried = false;
        if (_shapeShader is { } shapes) RL.UnloadShader(shapes);
        _shapeShader = null;
        ShapeRenderer.Shader = null;
        if (_textShader is { } texts) RL.UnloadShader(texts);
        _textShader = null;
        FontFace.Shader = null;
        _lastFrame.Clear();
        DropLayer();
        if (PicturesChecked > 0) Log.Info($"kept picture checked in {PicturesChecked} frames, {PicturesDiffering} differed");
        DropPicture();
        RL.CloseWindow();
        if (faces.Length > 0) Task.Run(() => { foreach (var f in faces) f.ReleaseMemory(); });
        _open = false;
        if (_libraryCaptures is not null)
        {
            try { Directory.Delete(_libraryCaptures, true); } catch (IOException) { }
            _libraryCaptures = null;
        }
        if (_openWindow == this) _openWindow = null;
    }
}
