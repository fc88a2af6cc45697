using Engine.Backends;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A one-line text input field: typing, caret and selection, clipboard, a length limit and a placeholder.
/// Tab moves to the next field of the same canvas, Enter raises <see cref="Submitted"/>. Its contents are
/// never written to a log.
/// </summary>
/// <remarks>
/// The field shows the part of its text that fits its text label around the caret; the label is drawn
/// left-aligned at its own size (no shrinking to fit). Positions count UTF-16 units and never split a
/// surrogate pair.
/// </remarks>
public sealed class InputField : Selectable
{
    /// <summary>Seconds the caret is shown, then hidden, while the field has focus.</summary>
    public const double CaretBlinkSeconds = 0.5;

    /// <summary>The selection highlight drawn behind the selected characters.</summary>
    public static readonly Rgba SelectionColor = new(0.25f, 0.55f, 1f, 0.35f);

    private string _text = "";
    private string _placeholder = "";
    private int _limit;
    private Text? _textComponent;
    private Text? _placeholderComponent;
    private int _caret;
    private int _anchor;
    private double _blinkFrom;
    private EngineHost? _host;

    // What the label shows: the measured advance of every position, the first shown character, the end.
    private int _textVersion;
    private int _measuredVersion = -1;
    private float _measuredPx = -1;
    private int _measuredFont = -1;
    private float[] _prefix = new float[16];
    private int _scroll;
    private int _shownStart = -1;
    private int _shownEnd = -1;
    private int _shownVersion = -1;

    /// <summary>The contents; setting them clips to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var clipped = Clip(value ?? "", _limit);
            if (clipped == _text) return;
            SetText(clipped);
            _caret = _anchor = _text.Length;
        }
    }

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            if (_placeholderComponent is not null) _placeholderComponent.Value = _placeholder;
        }
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            var clipped = Clip(_text, _limit);
            if (clipped.Length == _text.Length) return;
            SetText(clipped);
            _caret = Math.Min(_caret, _text.Length);
            _anchor = Math.Min(_anchor, _text.Length);
        }
    }

    /// <summary>The label that draws the contents; the field draws it left-aligned, without shrinking.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null)
            {
                value.Alignment = TextAlign.Left;
                value.BestFit = false;
            }
            _measuredVersion = -1;
            _shownVersion = -1;
            Refresh();
        }
    }

    /// <summary>
    /// The label that draws the placeholder, shown only while the field is empty; its colour is dimmed to
    /// half its alpha when it is set. A placeholder not given yet is taken from its text.
    /// </summary>
    public Text? PlaceholderComponent
    {
        get => _placeholderComponent;
        set
        {
            if (value == _placeholderComponent) return;
            _placeholderComponent = value;
            if (value is not null)
            {
                if (_placeholder.Length == 0) _placeholder = value.Value;
                else value.Value = _placeholder;
                value.Alpha *= 0.5f;
            }
            Refresh();
        }
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<InputField>? Submitted;

    /// <summary>Where the caret stands: a character boundary from 0 to the text's length.</summary>
    public int CaretPosition => _caret;

    /// <summary>The start of the selection (equal to its end when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (UISystem.Current is { } ui) ui.FocusField(this);
        else SetFocused(true);
    }

    /// <summary>Takes the keyboard away from the field, if it has it.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        if (UISystem.Current is { } ui) ui.FocusField(null);
        else SetFocused(false);
    }

    /// <summary>Selects from anchor to caret (either way round); the caret ends at caret.</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Boundary(Math.Clamp(anchor, 0, _text.Length));
        _caret = Boundary(Math.Clamp(caret, 0, _text.Length));
        Moved();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>The contents stay out of logs and dumps: only the length shows.</summary>
    public override string ToString() => $"InputField({_text.Length} characters)";

    protected override void Awake()
    {
        base.Awake();
        _host = EngineHost.Current;
        UISystem.Current?.RegisterField(this);
    }

    protected override void OnDestroy()
    {
        UISystem.Current?.UnregisterField(this);
        base.OnDestroy();
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        RestartBlink();
    }

    // ----- editing -----

    /// <summary>A character typed with the keyboard layout; control characters type nothing.</summary>
    internal void Type(int codePoint)
    {
        if (IsControl(codePoint) || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        Insert(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>One key press while focused; false when the key means nothing to the field.</summary>
    internal bool Press(in KeyPress press, UISystem ui)
    {
        var shift = press.Shift;
        var n = _text.Length;
        switch (press.Key)
        {
            case Key.Left:
                if (HasSelection && !shift) Collapse(SelectionStart);
                else MoveCaret(Previous(_caret), shift);
                return true;
            case Key.Right:
                if (HasSelection && !shift) Collapse(SelectionEnd);
                else MoveCaret(Next(_caret), shift);
                return true;
            case Key.Home:
                MoveCaret(0, shift);
                return true;
            case Key.End:
                MoveCaret(n, shift);
                return true;
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_caret > 0) Delete(Previous(_caret), _caret);
                return true;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (_caret < n) Delete(_caret, Next(_caret));
                return true;
            case Key.A when press.Control:
                SelectAll();
                return true;
            case Key.C when press.Control:
                Copy(ui);
                return true;
            case Key.X when press.Control:
                if (Copy(ui)) DeleteSelection();
                return true;
            case Key.V when press.Control:
                Insert(CleanPaste(ui.Clipboard()));
                return true;
            case Key.Enter:
                Submit();
                return true;
            case Key.Tab:
                ui.MoveFocus(this, shift ? -1 : 1);
                return true;
            default:
                return false;
        }
    }

    private void Submit()
    {
        var handlers = Submitted;
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, "a text field's submit handler"); }
    }

    private bool Copy(UISystem ui)
    {
        if (!HasSelection) return false;
        ui.SetClipboard(_text.Substring(SelectionStart, SelectionEnd - SelectionStart));
        return true;
    }

    /// <summary>Replaces the selection with s, cut to what the limit leaves room for.</summary>
    private void Insert(string s)
    {
        if (s.Length == 0) return;
        var start = SelectionStart;
        var end = SelectionEnd;
        if (_limit > 0)
        {
            var room = _limit - (_text.Length - (end - start));
            if (room <= 0) return;
            if (s.Length > room) s = Clip(s, room);
            if (s.Length == 0) return;
        }
        SetText(string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end)));
        Collapse(start + s.Length);
    }

    private void DeleteSelection() => Delete(SelectionStart, SelectionEnd);

    private void Delete(int start, int end)
    {
        if (end <= start) return;
        SetText(_text.Remove(start, end - start));
        Collapse(start);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = to;
        if (!extend) _anchor = to;
        Moved();
    }

    private void Collapse(int at)
    {
        _caret = _anchor = at;
        Moved();
    }

    private void SetText(string text)
    {
        _text = text;
        _textVersion++;
        Refresh();
    }

    private void Moved()
    {
        RestartBlink();
        UISystem.Current?.NoteChanged();
    }

    private void RestartBlink() => _blinkFrom = _host?.Clock.UnscaledTime ?? 0;

    private int Previous(int i) => i <= 0 ? 0 : i - (i >= 2 && char.IsSurrogatePair(_text[i - 2], _text[i - 1]) ? 2 : 1);

    private int Next(int i) => i >= _text.Length ? _text.Length : i + (i + 1 < _text.Length && char.IsSurrogatePair(_text[i], _text[i + 1]) ? 2 : 1);

    // A position inside a surrogate pair moves to the pair's start.
    private int Boundary(int i) => i > 0 && i < _text.Length && char.IsSurrogatePair(_text[i - 1], _text[i]) ? i - 1 : i;

    private static bool IsControl(int cp) => cp < 0x20 || cp is >= 0x7F and <= 0x9F || cp is 0x2028 or 0x2029;

    /// <summary>Pasted text without control characters and line breaks.</summary>
    internal static string CleanPaste(string s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var clean = true;
        foreach (var c in s)
        {
            if (IsControl(c)) { clean = false; break; }
        }
        if (clean) return s;
        var b = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (!IsControl(c)) b.Append(c);
        return b.ToString();
    }

    /// <summary>The first limit characters of s (all of it for 0), never half a surrogate pair.</summary>
    private static string Clip(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit) return s;
        var n = limit;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    // ----- what the labels show -----

    /// <summary>Placeholder on while empty; the text label re-cut at the next draw.</summary>
    private void Refresh()
    {
        if (_placeholderComponent is { } p)
        {
            var show = _text.Length == 0;
            if (p.GameObject != GameObject) p.GameObject.SetActive(show);
            else p.Enabled = show;
        }
        if (_textComponent is not null && _text.Length == 0) _textComponent.Value = "";
        _shownVersion = -1;
        UISystem.Current?.NoteChanged();
    }

    /// <summary>
    /// Measures the text when it or its size changed, scrolls so the caret stays inside the label and sets
    /// the label to the part that fits. Nothing happens (and nothing is allocated) when nothing changed.
    /// </summary>
    internal void LayOutText(IPlatformBackend backend, Font? defaultFont)
    {
        var label = _textComponent;
        if (label is null) return;
        var rt = label.RectTransform;
        var px = label.FontSize * rt.ToScreen.ScaleY;
        var fontId = (label.Font ?? defaultFont)?.BackendId ?? 0;
        var n = _text.Length;
        if (_measuredVersion != _textVersion || _measuredPx != px || _measuredFont != fontId)
        {
            if (_prefix.Length < n + 1) Array.Resize(ref _prefix, Math.Max(n + 1, _prefix.Length * 2));
            // Glyph advances add up, so one measure per character gives every boundary's offset.
            _prefix[0] = 0;
            for (var i = 0; i < n;)
            {
                var next = Next(i);
                var w = px > 0 ? backend.MeasureText(fontId, _text.Substring(i, next - i), px).X : 0;
                for (var j = i + 1; j <= next; j++) _prefix[j] = _prefix[i] + w;
                i = next;
            }
            _measuredVersion = _textVersion;
            _measuredPx = px;
            _measuredFont = fontId;
            _shownVersion = -1;
        }
        var width = rt.ComputedSize.X * rt.ToScreen.ScaleX;
        var scroll = Math.Min(_scroll, n);
        if (_caret < scroll) scroll = _caret;
        while (scroll < _caret && _prefix[_caret] - _prefix[scroll] > width) scroll = Next(scroll);
        // Room left after the end: show more of the start again.
        while (scroll > 0 && _prefix[n] - _prefix[Previous(scroll)] <= width) scroll = Previous(scroll);
        var end = scroll;
        while (end < n && _prefix[Next(end)] - _prefix[scroll] <= width) end = Next(end);
        if (end < _caret) end = _caret;
        _scroll = scroll;
        if (_shownVersion == _textVersion && _shownStart == scroll && _shownEnd == end) return;
        _shownVersion = _textVersion;
        _shownStart = scroll;
        _shownEnd = end;
        label.Value = scroll == 0 && end == n ? _text : _text[scroll..end];
    }

    /// <summary>The window x of a boundary of the text, as last laid out.</summary>
    private float XOf(int i, float left) => left + _prefix[Math.Clamp(i, 0, _text.Length)] - _prefix[Math.Min(_scroll, _text.Length)];

    /// <summary>The label's left edge and vertical middle in window pixels.</summary>
    private (float Left, float Middle, float LinePx) LabelLine()
    {
        var label = _textComponent!;
        var rt = label.RectTransform;
        var size = rt.ComputedSize;
        var left = -rt.Pivot.X * size.X;
        var bottom = -rt.Pivot.Y * size.Y;
        var sy = rt.ToScreen.ScaleY;
        var line = label.FontSize * sy;
        var half = sy > 0 ? line * 0.5f / sy : 0;
        var y = label.VerticalAlignment switch
        {
            VerticalAlign.Top => bottom + size.Y - half,
            VerticalAlign.Bottom => bottom + half,
            _ => bottom + size.Y * 0.5f,
        };
        var at = rt.ToScreen.Apply(new Vec2(left, y));
        return (at.X, at.Y, line);
    }

    /// <summary>The character boundary nearest to a window x (after <see cref="LayOutText"/>).</summary>
    internal int BoundaryAt(float screenX)
    {
        if (_textComponent is null || _measuredVersion != _textVersion) return _text.Length;
        var (left, _, _) = LabelLine();
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i = i < _text.Length ? Next(i) : i + 1)
        {
            var d = MathF.Abs(XOf(i, left) - screenX);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>A press on the field: the caret goes to the nearest boundary (shift extends the selection).</summary>
    internal void PointerDown(float screenX, bool extend) => MoveCaret(BoundaryAt(screenX), extend);

    /// <summary>A drag of the press that began on the field: the selection follows the pointer.</summary>
    internal void PointerDrag(float screenX)
    {
        var at = BoundaryAt(screenX);
        if (at != _caret) MoveCaret(at, extend: true);
    }

    internal bool CaretVisible(double now) => IsFocused && (now - _blinkFrom) % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;

    /// <summary>The selection highlight's rectangle in window pixels; false when there is nothing to draw.</summary>
    internal bool SelectionRect(out Rect rect)
    {
        rect = default;
        if (!IsFocused || !HasSelection || _textComponent is null || _measuredVersion != _textVersion) return false;
        var (left, middle, line) = LabelLine();
        var x0 = XOf(Math.Max(SelectionStart, _scroll), left);
        var x1 = XOf(Math.Min(SelectionEnd, _shownEnd < 0 ? _text.Length : _shownEnd), left);
        if (x1 <= x0) return false;
        rect = new Rect(x0, middle - line * 0.6f, x1 - x0, line * 1.2f);
        return true;
    }

    /// <summary>The caret's rectangle in window pixels and its colour (the text label's).</summary>
    internal bool CaretRect(out Rect rect, out Rgba color)
    {
        rect = default;
        color = default;
        if (_textComponent is not { } label || _measuredVersion != _textVersion) return false;
        var (left, middle, line) = LabelLine();
        var w = MathF.Max(1f, MathF.Round(line * 0.08f));
        rect = new Rect(XOf(_caret, left) - w * 0.5f, middle - line * 0.6f, w, line * 1.2f);
        color = label.Color;
        return true;
    }
}
