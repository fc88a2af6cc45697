using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// World-space text centred on its object. A font size of 10 is one world unit tall. A
/// &lt;color=#rrggbb&gt;…&lt;/color&gt; tag colours the enclosed text.
/// </summary>
public sealed class TextLabel : Component, IDrawable
{
    /// <summary>World units per point of font size.</summary>
    public const float UnitsPerPoint = 0.1f;

    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the text changes, so that backends can cache its layout.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 10f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Font? Font { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Extra outline around glyphs (for legibility on busy backgrounds); 0 for none.</summary>
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.35f);

    public float SortDepth => Transform.Position.Z;
    public bool IsVisible => IsActiveAndEnabled && _text.Length > 0 && Color.A > 0.001f;

    protected override void Awake() => Renderer.Register(this);
    protected override void OnDestroy() => Renderer.Unregister(this);
}
