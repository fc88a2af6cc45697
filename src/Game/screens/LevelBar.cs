using System.Globalization;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;

namespace Game.Screens;

/// <summary>The level bar: the current and next level badges and the progress between them.</summary>
public sealed class LevelBar : Component
{
    /// <summary>Seconds the handle takes to reach a new progress.</summary>
    public const float TweenSeconds = 0.3f;

    private Scrollbar? _levelBar;
    private Image? _preLevelImage;
    private Image? _nextLevelImage;
    private Image? _LevelBarImage;
    private Text? _preLevelText;
    private Text? _nextLevelText;

    public Scrollbar? Bar => _levelBar;
    public Image? PreLevelImage => _preLevelImage;
    public Image? NextLevelImage => _nextLevelImage;
    public Image? FillImage => _LevelBarImage;
    public Text? PreLevelText => _preLevelText;
    public Text? NextLevelText => _nextLevelText;

    internal void Init(Scrollbar bar, Image fill, Image preLevel, Text preText, Image nextLevel, Text nextText)
    {
        _levelBar = bar;
        _LevelBarImage = fill;
        _preLevelImage = preLevel;
        _preLevelText = preText;
        _nextLevelImage = nextLevel;
        _nextLevelText = nextText;
    }

    /// <summary>Badges and fill in the level colours; the handle tweens from where it is to step / 39.</summary>
    public void Show(int level, int step)
    {
        var pre = level.ToString(CultureInfo.InvariantCulture);
        var next = (level + 1).ToString(CultureInfo.InvariantCulture);
        var color = Utils.ConvertLevelColor(level);
        if (_preLevelImage is not null) _preLevelImage.Color = color;
        if (_preLevelText is not null)
        {
            _preLevelText.Value = pre;
            _preLevelText.FontSize = FontSizeFor(pre);
        }
        if (_LevelBarImage is not null) _LevelBarImage.Color = color;
        if (_nextLevelImage is not null) _nextLevelImage.Color = Utils.ConvertLevelColor(level + 1);
        if (_nextLevelText is not null)
        {
            _nextLevelText.Value = next;
            _nextLevelText.FontSize = FontSizeFor(next);
        }
        if (_levelBar is null) return;
        // A redraw during a running tween carries on from the handle's present size.
        _levelBar.DoKill();
        _levelBar.DoSize((float)step / ConstGame.LevelPassCount, TweenSeconds);
    }

    /// <summary>Font size of a level number by its length: 60 up to two characters, then 40, 30, 25; 30 beyond.</summary>
    public static float FontSizeFor(string text) => (text?.Length ?? 0) switch
    {
        1 or 2 => 60f,
        3 => 40f,
        4 => 30f,
        5 => 25f,
        _ => 30f,
    };
}
