using System.Globalization;
using Engine.Threading;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.Progress;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The player's records across games: best score, highest tile, and the counts of tiles merged, turns, games,
/// the longest chain and the days played. It opens from the settings screen and closes back to it.
/// </summary>
public sealed class StatsUI : DialogUI
{
    public const string Title = "STATISTICS";
    public const string BestScoreLabel = "BEST SCORE";
    public const string HighestTileLabel = "HIGHEST TILE";
    public const string TilesMergedLabel = "TILES MERGED";
    public const string TurnsPlayedLabel = "TURNS PLAYED";
    public const string GamesPlayedLabel = "GAMES PLAYED";
    public const string LongestChainLabel = "LONGEST CHAIN";
    public const string DaysPlayedLabel = "DAYS PLAYED";

    /// <summary>What a record shows before anything has set it.</summary>
    public const string NoValue = "-";

    private SimpleButton _closeBtn = null!;
    private Image _backGround = null!;
    private Image _panel = null!;
    private Text _bestScore = null!;
    private Ball _highestTile = null!;
    private Text _noTile = null!;
    private Text _tilesMerged = null!;
    private Text _turnsPlayed = null!;
    private Text _gamesPlayed = null!;
    private Text _longestChain = null!;
    private Text _daysPlayed = null!;
    private IAudio? _audio;

    public SimpleButton CloseBtn => _closeBtn;
    public Image BackGround => _backGround;
    public Image Panel => _panel;
    public Text BestScore => _bestScore;
    /// <summary>The highest tile, drawn as the tile itself; hidden until a merge has made one.</summary>
    public Ball HighestTile => _highestTile;
    /// <summary>Stands in for the highest tile before the first merge.</summary>
    public Text NoTile => _noTile;
    public Text TilesMerged => _tilesMerged;
    public Text TurnsPlayed => _turnsPlayed;
    public Text GamesPlayed => _gamesPlayed;
    public Text LongestChain => _longestChain;
    public Text DaysPlayed => _daysPlayed;

    protected override void Awake()
    {
        var t = Transform;
        _backGround = DialogParts.Find<Image>(t, "BackGround");
        TintWithTheme(_backGround);
        _panel = DialogParts.Find<Image>(t, "Panel");
        _bestScore = DialogParts.Find<Text>(t, "Panel/BestScoreCard/BestScore");
        _highestTile = DialogParts.Find<Ball>(t, "Panel/HighestTileCard/HighestTile");
        _noTile = DialogParts.Find<Text>(t, "Panel/HighestTileCard/NoTile");
        _tilesMerged = DialogParts.Find<Text>(t, "Panel/TilesMergedRow/TilesMerged");
        _turnsPlayed = DialogParts.Find<Text>(t, "Panel/TurnsPlayedRow/TurnsPlayed");
        _gamesPlayed = DialogParts.Find<Text>(t, "Panel/GamesPlayedRow/GamesPlayed");
        _longestChain = DialogParts.Find<Text>(t, "Panel/LongestChainRow/LongestChain");
        _daysPlayed = DialogParts.Find<Text>(t, "Panel/DaysPlayedRow/DaysPlayed");
        _closeBtn = DialogParts.Find<SimpleButton>(t, "Panel/CloseBtn");
        base.Awake();
        _audio = Core?.TryGet<IAudio>();
        Wire(_closeBtn, OnCloseClick);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _audio = null;
    }

    /// <summary>Fills every figure from the records; called each time the screen opens.</summary>
    public void Show(IStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _bestScore.Value = Utils.ConvertScoreString(stats.BestScore);
        var grade = stats.HighestGrade;
        _highestTile.GameObject.SetActive(grade > 0);
        _noTile.GameObject.SetActive(grade <= 0);
        if (grade > 0) _highestTile.Show(grade);
        _tilesMerged.Value = Count(stats.TilesMerged);
        _turnsPlayed.Value = Count(stats.TurnsPlayed);
        _gamesPlayed.Value = Count(stats.GamesPlayed);
        _longestChain.Value = stats.LongestChain > 0 ? Count(stats.LongestChain) : NoValue;
        _daysPlayed.Value = Count(stats.DaysPlayed);
    }

    /// <summary>A count in groups of three ("12,345").</summary>
    public static string Count(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    // Back to the settings it was opened from: the game stays paused until the player resumes there.
    public void OnCloseClick() => ButtonDebounce.Press(_closeBtn, _audio, () =>
    {
        Close(ScreenNames.StatsUI);
        Open(ScreenNames.SettingUI);
    }).Forget("statistics close button");
}
