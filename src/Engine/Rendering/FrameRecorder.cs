using Engine.Backends;
using Engine.Input;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Stands in for the backend while a frame is drawn: it keeps the frame's draw calls instead of drawing them,
/// tells whether they differ from the frame last handed on, and hands them to the backend on request. Everything
/// but drawing goes straight to the backend. Its lists keep their capacity, so steady frames allocate nothing.
/// </summary>
public sealed class FrameRecorder(IPlatformBackend backend) : IPlatformBackend
{
    private List<Command> _frame = new(256);
    private List<Command> _shown = new(256);
    private Rgba _clear;
    private Rgba _shownClear;
    private bool _anyShown;

    private enum Kind : byte { Sprite, Text, GroupStart, GroupEnd }

    // A group's start carries its alpha in the sprite's colour.
    private readonly struct Command(in SpriteDraw sprite, in TextDraw text, Kind kind)
    {
        public readonly SpriteDraw Sprite = sprite;
        public readonly TextDraw Text = text;
        public readonly Kind Kind = kind;
    }

    /// <summary>Draw calls in the frame recorded last.</summary>
    public int Count => _frame.Count;

    /// <summary>True when the frame recorded last differs from the one last handed to the backend (or none was).</summary>
    public bool Differs()
    {
        if (!_anyShown || _frame.Count != _shown.Count || _clear != _shownClear) return true;
        for (var i = 0; i < _frame.Count; i++)
            if (!Same(_frame[i], _shown[i])) return true;
        return false;
    }

    /// <summary>Draws the frame recorded last on the backend; it becomes the frame on screen.</summary>
    public void Present()
    {
        backend.BeginDraw(_clear);
        foreach (var c in _frame)
        {
            switch (c.Kind)
            {
                case Kind.Text: backend.DrawText(c.Text); break;
                case Kind.GroupStart: backend.BeginGroup(c.Sprite.Color.A); break;
                case Kind.GroupEnd: backend.EndGroup(); break;
                default: backend.DrawSprite(c.Sprite); break;
            }
        }
        backend.EndDraw();
        (_frame, _shown) = (_shown, _frame);
        _shownClear = _clear;
        _anyShown = true;
    }

    public void BeginDraw(Rgba clear)
    {
        _clear = clear;
        _frame.Clear();
    }

    public void DrawSprite(in SpriteDraw sprite) => _frame.Add(new Command(sprite, default, Kind.Sprite));

    public void DrawText(in TextDraw text) => _frame.Add(new Command(default, text, Kind.Text));

    public void EndDraw() { }

    public bool DrawsGroups => backend.DrawsGroups;

    public void BeginGroup(float alpha) => _frame.Add(new Command(new SpriteDraw { Color = new Rgba(1, 1, 1, alpha) }, default, Kind.GroupStart));

    public void EndGroup() => _frame.Add(new Command(default, default, Kind.GroupEnd));

    private static bool Same(in Command a, in Command b)
    {
        if (a.Kind != b.Kind) return false;
        return a.Kind == Kind.Text ? DrawEquality.Same(a.Text, b.Text) : DrawEquality.Same(a.Sprite, b.Sprite);
    }

    // Everything else is the backend's own.
    public string Name => backend.Name;
    public bool IsHeadless => backend.IsHeadless;
    public int ScreenWidth => backend.ScreenWidth;
    public int ScreenHeight => backend.ScreenHeight;
    public bool ShouldClose => backend.ShouldClose;
    public float FrameSeconds => backend.FrameSeconds;
    public bool NeedsRedraw => backend.NeedsRedraw;
    public void Open(WindowOptions options) => backend.Open(options);
    public PointerSample SamplePointer() => backend.SamplePointer();
    public bool WasKeyPressed(string key) => backend.WasKeyPressed(key);
    public bool TextKeysTaken { get => backend.TextKeysTaken; set => backend.TextKeysTaken = value; }
    public bool IsKeyDown(Key key) => backend.IsKeyDown(key);
    public void ReadKeys(IKeySink sink) => backend.ReadKeys(sink);
    public string GetClipboardText() => backend.GetClipboardText();
    public void SetClipboardText(string text) => backend.SetClipboardText(text);
    public void SkipDraw() => backend.SkipDraw();
    public bool SaveScreenshot(string path) => backend.SaveScreenshot(path);
    public Texture LoadTexture(string key, string path) => backend.LoadTexture(key, path);
    public void ReleaseTexture(Texture texture) => backend.ReleaseTexture(texture);
    public Font LoadFont(string key, string path) => backend.LoadFont(key, path);
    public Vec2 MeasureText(int fontId, string text, float pixelSize) => backend.MeasureText(fontId, text, pixelSize);

    /// <summary>The recorder does not own the backend.</summary>
    public void Dispose() { }
}
