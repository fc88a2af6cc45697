using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// A fixed SDK text on a UI label of the SDK's own screens: set when the label starts and again whenever its
/// screen opens, so a language change shows on the next opening. (<see cref="LanguageText"/> serves world labels.)
/// </summary>
public sealed class KiboUIText : Component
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
