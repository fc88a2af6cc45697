using Engine.SceneGraph;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// The prop bar: the multiple and double buttons. The filter prop is switched off in this game and the
/// shuffle prop has its own button on the main screen, so those two slots stay empty in the template.
/// </summary>
public sealed class ToolBar : Component
{
    private ImageButton? _multipleBtn;
    private ImageButton? _doubleBtn;
    private ImageButton? _filterBtn;
    private ImageButton? _shuffleBtn;

    public ImageButton? MultipleBtn => _multipleBtn;
    public ImageButton? DoubleBtn => _doubleBtn;
    public ImageButton? FilterBtn => _filterBtn;
    public ImageButton? ShuffleBtn => _shuffleBtn;

    internal void Init(ImageButton? multipleBtn, ImageButton? doubleBtn, ImageButton? filterBtn, ImageButton? shuffleBtn)
    {
        _multipleBtn = multipleBtn;
        _doubleBtn = doubleBtn;
        _filterBtn = filterBtn;
        _shuffleBtn = shuffleBtn;
        _multipleBtn?.AddHandler(OnMultipleClick);
        _doubleBtn?.AddHandler(OnDoubleClick);
        _filterBtn?.AddHandler(OnFilterClick);
        _shuffleBtn?.AddHandler(OnShuffleClick);
    }

    public void OnMultipleClick() => PropDebounce.Press(_multipleBtn, GameEvents.U2GMultipleProp);

    public void OnDoubleClick() => PropDebounce.Press(_doubleBtn, GameEvents.U2GDoubleProp);

    public void OnFilterClick() => PropDebounce.Press(_filterBtn, GameEvents.U2GFilterProp);

    public void OnShuffleClick() => PropDebounce.Press(_shuffleBtn, GameEvents.U2GShuffleProp);

    /// <summary>Each present button's badge: free charge or video.</summary>
    public void ShowBadges(bool multipleFree, bool doubleFree)
    {
        _multipleBtn?.GetComponent<PropBadge>()?.Show(multipleFree);
        _doubleBtn?.GetComponent<PropBadge>()?.Show(doubleFree);
    }
}
