using Engine.Rendering;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>Makes the text label on its object show the SDK text <see cref="textId"/> and follow language changes.</summary>
public sealed class LanguageText : Component
{
    public string textId = "";

    private TextLabel? label;

    protected override void Awake()
    {
        label = GetComponent<TextLabel>();
        if (label is not null) KiboLanguage.AddText(textId, label);
    }

    protected override void Start()
    {
        var text = KiboLanguage.LabelText(textId);
        KiboBase.Log("set language with " + textId + " " + text);
        label ??= GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
