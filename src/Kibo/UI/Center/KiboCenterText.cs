using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// A fixed SDK text on a UI label of the centre: set when the label starts and again whenever the centre
/// opens, so a language change shows on the next opening.
/// </summary>
public sealed class KiboCenterText : Component
{
    public string textId = "";

    protected override void Start() => Refresh();

    /// <summary>Writes the text of <see cref="textId"/> in the current language into the label.</summary>
    public void Refresh()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.Value = KiboLanguage.LabelText(textId);
    }
}
