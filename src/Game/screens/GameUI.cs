using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>The main screen over the board: the top bar, the level bar, the crash and shuffle buttons and the prop bar.</summary>
public sealed class GameUI : BaseUI
{
    private TopInfo? _topInfo;
    private LevelBar? _levelBar;
    private GameObject? _crashPropTip;
    private SimpleButton? _btnCrashProp;
    private SimpleButton? _btnShuffle;
    private ToolBar? _toolBar;
    private NewBestBanner? _newBest;

    /// <summary>The level-bar area, moved with the top bar on tall screens.</summary>
    public RectTransform? TopProg { get; private set; }

    public TopInfo? TopInfo => _topInfo;
    public LevelBar? LevelBar => _levelBar;
    public ToolBar? ToolBar => _toolBar;
    /// <summary>"NEW BEST!" over the level bar, hidden but while it shows.</summary>
    public NewBestBanner? NewBest => _newBest;
    public SimpleButton? BtnCrashProp => _btnCrashProp;
    public SimpleButton? BtnShuffle => _btnShuffle;

    /// <summary>The crash prop's free-use badge: the parent of its marker.</summary>
    public GameObject? CrashBadge => _crashPropTip?.Transform.Parent?.GameObject;

    /// <summary>World position (UI camera) of the cash balance button.</summary>
    public Vec3 PPBtnPos => _topInfo?.PPBtn?.M_Self?.RectTransform.WorldPosition ?? Vec3.Zero;

    internal void Init(TopInfo topInfo, RectTransform topProg, LevelBar levelBar, GameObject crashPropTip,
        SimpleButton btnCrashProp, SimpleButton btnShuffle, ToolBar toolBar)
    {
        _topInfo = topInfo;
        TopProg = topProg;
        _levelBar = levelBar;
        _crashPropTip = crashPropTip;
        _btnCrashProp = btnCrashProp;
        _btnShuffle = btnShuffle;
        _toolBar = toolBar;
        _btnCrashProp.AddHandler(OnBtnCrash);
        _btnShuffle.AddHandler(OnShuffleClick);
    }

    internal void SetNewBest(NewBestBanner banner) => _newBest = banner;

    /// <summary>Shows "NEW BEST!" for a moment.</summary>
    public void ShowNewBest() => _newBest?.Show().Forget("new best banner");

    internal void SetAudio(IAudio? audio) => _topInfo?.SetAudio(audio);

    /// <summary>Level badges, progress and score; the multiplier and the cash state are not shown.</summary>
    public void ShowLevelBar(int level, int step, int multiple, double score, bool hasKibo)
    {
        _ = multiple;
        _ = hasKibo;
        _levelBar?.Show(level, step);
        _topInfo?.SetScore(Utils.ConvertScoreString(score));
    }

    /// <summary>Shows the crash prop's free-use badge, or the video mark without a free charge.</summary>
    public void RefreshCrash(bool canUse)
    {
        if (_btnCrashProp?.GetComponent<PropBadge>() is { } badge) badge.Show(canUse);
        else CrashBadge?.SetActive(canUse);
    }

    /// <summary>The badges of the shuffle button and the prop bar.</summary>
    public void RefreshProps(bool shuffleFree, bool multipleFree, bool doubleFree)
    {
        _btnShuffle?.GetComponent<PropBadge>()?.Show(shuffleFree);
        _toolBar?.ShowBadges(multipleFree, doubleFree);
    }

    /// <summary>Moves the top bar and the level-bar area down by the screen's top offset.</summary>
    public void MoveTop(Vec2 offset)
    {
        if (_topInfo is not null)
        {
            var rt = RectTransform.Of(_topInfo.GameObject);
            rt.AnchoredPosition += offset;
        }
        if (TopProg is not null) TopProg.AnchoredPosition += offset;
    }

    public void Lock() => _topInfo?.Lock();

    public void Unlock() => _topInfo?.Unlock();

    public void OnBtnCrash() => PropDebounce.Press(_btnCrashProp, GameEvents.U2GCrashProp);

    public void OnShuffleClick() => PropDebounce.Press(_btnShuffle, GameEvents.U2GShuffleProp);

    /// <summary>The main screen keeps its own colours whatever the theme.</summary>
    public override void SetPositive(Rgba color) { }

    public override void SetNegative(Rgba color) { }
}
