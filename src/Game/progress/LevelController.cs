using Engine.Core;
using Game.App;
using Game.Plugins.Persist;

namespace Game.Progress;

/// <summary>
/// Owns the level document (level, step, score, multiplier, saved board) and draws the grade of new tiles from a
/// fixed weighted table. Every change is written through to the store before the operation returns.
/// </summary>
public sealed class LevelController : ILevel, IDisposable
{
    public const string CollectionName = "LevelData";

    // Used only when no host runs on this thread (tools); a game run draws from the host's seeded source.
    private readonly EngineRandom _fallbackRandom = new();

    private readonly LinkedList<NodeRanInfo> _ranInfos = new();
    private readonly Func<int> _rows;
    private SingleDocument<LevelData>? _levelData;

    public LevelController(IWriteable writeable) : this(writeable, () => AdapScreenHelper.Row) { }

    /// <param name="rows">The board's row count, read whenever a board is made or repaired.</param>
    internal LevelController(IWriteable writeable, Func<int> rows)
    {
        _rows = rows;
        _levelData = new SingleDocument<LevelData>(writeable, CollectionName);
        AddRanInfo(1, 2);
        AddRanInfo(2, 5);
        AddRanInfo(3, 10);
        AddRanInfo(4, 30);
        AddRanInfo(5, 50);
        AddRanInfo(6, 50);
    }

    private void AddRanInfo(int grade, int weights) => _ranInfos.AddLast(new NodeRanInfo(_ranInfos.Last?.Value, grade, weights));

    private LevelData Data => _levelData?.Data ?? throw new ObjectDisposedException(nameof(LevelController));

    public int Level => Data.Level;
    public int LevelStep => Data.LevelStep;
    public double Score => Data.Score;
    public int MinValue => 1;
    public int MaxValue => 6;
    public int Multiple => Data.Multiple;
    public int ShufflePropCount => Data.ShufflePropCount;
    public int FilterPropCount => Data.FilterPropCount;
    public int DoublePropCount => Data.DoublePropCount;
    public int MultiplePropCount => Data.MultiplePropCount;

    public NodeDb[] GetData()
    {
        var len = _rows() * ConstGame.Column;
        if (Data.NodeDbData is null) CreateData(len);
        else FixData(len);
        return Data.NodeDbData!;
    }

    public void ResetDate()
    {
        Data.Score = 0;
        CreateData(_rows() * ConstGame.Column);
    }

    public void SetData(IEnumerable<(int Index, int P)> cells)
    {
        var board = Data.NodeDbData;
        if (board is null)
        {
            Log.Warning("LevelController.SetData: no saved board yet; nothing changed");
            return;
        }
        foreach (var (index, p) in cells) board[index].P = p;
        Save();
    }

    public void LevelUp()
    {
        Data.Level += 1;
        Save();
    }

    public void AddLevelStep(int num)
    {
        Data.LevelStep += num;
        Save();
    }

    public void ClearLevelStep()
    {
        Data.LevelStep = 0;
        Save();
    }

    public void LevelUpMultiple(bool force)
    {
        if (!force && Data.Level % 10 != 0) return;
        Data.Multiple += 1;
        Save();
    }

    public void AddScore(double value)
    {
        Data.Score += Data.Multiple * value;
        Save();
    }

    public void AddShuffleProp()
    {
        Data.ShufflePropCount += 1;
        Save();
    }

    public void AddFilterProp()
    {
        Data.FilterPropCount += 1;
        Save();
    }

    public void AddDoubleProp()
    {
        Data.DoublePropCount += 1;
        Save();
    }

    public void AddMultipleProp()
    {
        Data.MultiplePropCount += 1;
        Save();
    }

    public void AddMinValue() { }

    public void AddMaxValue() { }

    public int RanNodeGrade()
    {
        var random = EngineHost.Current?.Random ?? _fallbackRandom;
        var a = random.Range(1, _ranInfos.Last!.Value.ComparMaxValue + 1);
        for (var node = _ranInfos.First; node is not null; node = node.Next)
            if (node.Value.ComparMaxValue >= a) return node.Value.Grade;
        Log.Error("RanNodeInfo失败");
        return _ranInfos.Last.Value.Grade;
    }

    public void SaveMatrix(NodeDb[] data)
    {
        Data.NodeDbData = data;
        Save();
    }

    /// <summary>A new board of len entries, every grade drawn from the table, plain tiles.</summary>
    internal void CreateData(int len)
    {
        var board = new NodeDb[len];
        for (var i = 0; i < len; i++) board[i] = new NodeDb(RanNodeGrade(), ENodeState.ENormal);
        Data.NodeDbData = board;
        Save();
    }

    /// <summary>
    /// Gives every empty one of the first len entries a fresh grade. A board saved on a shorter screen keeps its
    /// cells and gets fresh ones for the rows it lacks, instead of being read past its end.
    /// </summary>
    internal void FixData(int len)
    {
        var board = Data.NodeDbData!;
        if (board.Length < len)
        {
            Array.Resize(ref board, len);
            Data.NodeDbData = board;
        }
        for (var i = 0; i < len; i++)
            if (board[i].P <= 0) board[i].P = RanNodeGrade();
        Save();
    }

    private void Save() => _levelData?.Save();

    public void Dispose() => _levelData = null;

    /// <summary>One row of the grade table: the grade, its weight and the running total of weights up to this row.</summary>
    public sealed class NodeRanInfo
    {
        public NodeRanInfo(NodeRanInfo? previous, int grade, int weights)
        {
            Grade = grade;
            Weights = weights;
            ComparMaxValue = weights + (previous?.ComparMaxValue ?? 0);
        }

        public int Grade { get; }
        public int Weights { get; }
        public int ComparMaxValue { get; }
    }
}
