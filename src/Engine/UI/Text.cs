using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a text sits vertically in its rectangle.</summary>
public enum VerticalAlign
{
    Middle = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>
/// A text drawn by the engine's text renderer inside its rectangle: font size in canvas units, colour,
/// alignment, &lt;color=#rrggbb&gt;…&lt;/color&gt; tags and line breaks. Texts do not catch the pointer
/// unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 40f;
    private Font? _font;
    private TextAlign _align = TextAlign.Center;
    private VerticalAlign _vertical;
    private bool _bestFit = true;
    private float _outline;

    private bool _wordWrap;

    // The text as broken into lines for a width, kept until the text, the width or the size changes.
    internal string? Wrapped;
    internal float WrappedAt = -1;
    internal float WrappedWidth = -1;
    internal int WrappedFont = -1;

    // Measured size in window pixels at a pixel size, kept until one of its inputs changes.
    internal float MeasuredAt = -1;
    internal int MeasuredFont = -1;
    internal Engine.Mathematics.Vec2 Measured;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null shows nothing.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Version++;
            MeasuredAt = -1;
            Wrapped = null;
            Changed();
        }
    }

    /// <summary>Changes whenever <see cref="Value"/> does, so that backends can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; MeasuredAt = -1; Changed(); } } }

    /// <summary>The font; the render system's default font when null.</summary>
    public Font? Font { get => _font; set { _font = value; MeasuredAt = -1; Changed(); } }

    public TextAlign Alignment { get => _align; set { _align = value; Changed(); } }

    public VerticalAlign VerticalAlignment { get => _vertical; set { _vertical = value; Changed(); } }

    /// <summary>Shrinks the text to the rectangle's width when it would overflow (on by default).</summary>
    public bool BestFit { get => _bestFit; set { _bestFit = value; Changed(); } }

    /// <summary>
    /// Breaks lines at spaces so that the text fits the rectangle's width (off by default); a word wider
    /// than the rectangle is then shrunk by <see cref="BestFit"/>. <see cref="Value"/> keeps the text as set.
    /// </summary>
    public bool WordWrap { get => _wordWrap; set { if (value != _wordWrap) { _wordWrap = value; Wrapped = null; MeasuredAt = -1; Changed(); } } }

    /// <summary>Outline around the glyphs in canvas units; 0 for none.</summary>
    public float Outline { get => _outline; set { _outline = value; Changed(); } }

    public Engine.Mathematics.Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.35f);
}
