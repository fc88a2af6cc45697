using Engine.Backends;

namespace Engine.Input;

/// <summary>
/// The keyboard, read once per frame: the characters typed and the keys pressed since the last frame,
/// and repeats of a held editing key (Backspace, Delete, the arrows) after <see cref="RepeatDelay"/>
/// at <see cref="RepeatRate"/> per second, timed on the unscaled frame clock. The backend's queues are
/// drained every frame whoever listens, so nothing typed while no field has focus shows up later.
/// A frame without input allocates nothing.
/// </summary>
public sealed class Keyboard : IKeySink
{
    /// <summary>Seconds a key is held before it starts to repeat.</summary>
    public const double RepeatDelay = 0.45;

    /// <summary>Repeats per second once repeating.</summary>
    public const double RepeatRate = 30;

    // A stalled frame repeats a few times, not a burst that empties the field.
    private const int MaxRepeatsPerFrame = 4;

    private KeyPress[] _presses = new KeyPress[16];
    private int _pressCount;
    private int[] _chars = new int[16];
    private int _charCount;
    private KeyModifiers _seenThisFrame;
    private KeyModifiers _held;
    private Key _repeatKey;
    private double _repeatAt;
    private double _now;

    /// <summary>The characters typed since the last frame (Unicode code points), oldest first.</summary>
    public ReadOnlySpan<int> Chars => _chars.AsSpan(0, _charCount);

    /// <summary>The keys pressed since the last frame and this frame's repeats, oldest first.</summary>
    public ReadOnlySpan<KeyPress> Presses => _presses.AsSpan(0, _pressCount);

    /// <summary>The modifiers held at the start of this frame.</summary>
    public KeyModifiers Held => _held;

    /// <summary>Reads the backend's keyboard for this frame; now is the unscaled clock in seconds.</summary>
    public void Sample(IPlatformBackend backend, double now)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _pressCount = 0;
        _charCount = 0;
        _now = now;
        _held = KeyModifiers.None;
        if (backend.IsKeyDown(Key.LeftShift) || backend.IsKeyDown(Key.RightShift)) _held |= KeyModifiers.Shift;
        if (backend.IsKeyDown(Key.LeftControl) || backend.IsKeyDown(Key.RightControl)) _held |= KeyModifiers.Control;
        if (backend.IsKeyDown(Key.LeftAlt) || backend.IsKeyDown(Key.RightAlt)) _held |= KeyModifiers.Alt;
        _seenThisFrame = KeyModifiers.None;
        backend.ReadKeys(this);
        if (_repeatKey == Key.None) return;
        // A key pressed and released within the frame never repeats.
        if (!backend.IsKeyDown(_repeatKey)) _repeatKey = Key.None;
        else if (_repeatAt <= now + 1e-9) Repeat(now);
    }

    private void Repeat(double now)
    {
        var step = 1.0 / RepeatRate;
        var n = 0;
        while (_repeatAt <= now + 1e-9 && n < MaxRepeatsPerFrame)
        {
            Add(new KeyPress(_repeatKey, _held, IsRepeat: true));
            _repeatAt += step;
            n++;
        }
        if (_repeatAt <= now) _repeatAt = now + step;
    }

    void IKeySink.AddChar(int codePoint)
    {
        if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[_charCount++] = codePoint;
    }

    void IKeySink.AddPress(Key key)
    {
        if (key == Key.None) return;
        // A modifier pressed earlier in the same frame counts as held: a scripted chord (ctrl+a) can go
        // down and up between two frames.
        if (Keys.IsShift(key)) _seenThisFrame |= KeyModifiers.Shift;
        if (Keys.IsControl(key)) _seenThisFrame |= KeyModifiers.Control;
        if (Keys.IsAlt(key)) _seenThisFrame |= KeyModifiers.Alt;
        Add(new KeyPress(key, _held | _seenThisFrame));
        if (Keys.IsShift(key) || Keys.IsControl(key) || Keys.IsAlt(key)) return;
        // As with the system's own repeat, the last key pressed is the one that repeats.
        _repeatKey = IsRepeatable(key) ? key : Key.None;
        _repeatAt = _now + RepeatDelay;
    }

    private void Add(in KeyPress press)
    {
        if (_pressCount == _presses.Length) Array.Resize(ref _presses, _presses.Length * 2);
        _presses[_pressCount++] = press;
    }

    /// <summary>The keys that repeat while held; letters repeat through the system's own character repeat.</summary>
    public static bool IsRepeatable(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
}
