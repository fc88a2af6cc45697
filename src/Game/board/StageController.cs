using Engine.Mathematics;
using Game.App;
using Game.Progress;
using Game.View;

namespace Game.Board;

/// <summary>The board: grid geometry, the link rule and the hint search here; building and changing it elsewhere.</summary>
public sealed partial class StageController : IStageMatrix
{
    // Neighbour order of the hint walk and of a new tile's neighbour check.
    private static readonly CellCoord[] _neighbours =
    [
        ConstGame.UpCrood, ConstGame.DownCrood, ConstGame.LeftCrood, ConstGame.RightCrood,
        ConstGame.RightUpCrood, ConstGame.LeftUpCrood, ConstGame.RightDownCrood, ConstGame.LeftDownCrood,
    ];

    private int _row;
    private int _column;
    private INode? _node;
    private ILevel? _level;

    // Scratch of the hint walk, sized with the board, so a search with no result allocates nothing.
    private bool[] _walkMarks = [];
    private CellCoord[] _walkOrder = [];
    private int _walkCount;

    private INode Nodes => _node ?? throw new InvalidOperationException("The board has no node store yet.");
    private ILevel Level => _level ?? throw new InvalidOperationException("The board has no level service yet.");

    /// <summary>Wires the grid to its stores and fixes its size; the board load calls this.</summary>
    internal void SetUp(INode node, ILevel level, int row, int column)
    {
        _node = node;
        _level = level;
        _row = row;
        _column = column;
        SizeWalkScratch();
    }

    public HashSet<CellCoord>? GetHitCrood()
    {
        // The board load may set the size without SetUp; size the scratch on first use then.
        if (_walkMarks.Length != Math.Max(0, _row) * Math.Max(0, _column)) SizeWalkScratch();
        // A walk cut short by an exception must not leave marks behind.
        ClearWalk();
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
            {
                // The start cell is not marked: it joins only if the walk links back to it.
                Walk(new CellCoord(x, y));
                if (_walkCount == 0) continue;

                var set = new HashSet<CellCoord>(_walkCount);
                for (int i = 0; i < _walkCount; i++) set.Add(_walkOrder[i]);
                ClearWalk();
                return set;
            }
        }
        return null;
    }

    private void SizeWalkScratch()
    {
        int cells = Math.Max(0, _row) * Math.Max(0, _column);
        _walkMarks = new bool[cells];
        _walkOrder = new CellCoord[cells];
        _walkCount = 0;
    }

    private void ClearWalk()
    {
        for (int i = 0; i < _walkCount; i++) _walkMarks[GetMatrixIdx(_walkOrder[i])] = false;
        _walkCount = 0;
    }

    private void Walk(CellCoord pre)
    {
        foreach (var offset in _neighbours)
        {
            var a = pre + offset;
            if (!IsValidCrood(a)) continue;
            int idx = GetMatrixIdx(a);
            if (_walkMarks[idx] || !CanConnect(_walkCount, pre, a)) continue;
            _walkMarks[idx] = true;
            _walkOrder[_walkCount++] = a;
            Walk(a);
        }
    }

    public int GetValue(CellCoord crood) => IsValidCrood(crood) ? Nodes.GetValue(crood.X, crood.Y) : ConstGame.ErrorValue;

    public int GetValue(Vec2 pos) => GetValue(GetCrood(pos));

    public void SetAllValues(int p)
    {
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
                Nodes.AddValue(x, y, p);
        }
    }

    public bool IsValidCrood(int x, int y) => x >= 0 && x < _column && y >= 0 && y < _row;

    public bool IsValidCrood(CellCoord crood) => IsValidCrood(crood.X, crood.Y);

    public bool IsValidPosition(Vec2 pos) => GetCrood(pos) != ConstGame.ErrorCrood;

    public int GetMatrixIdx(int x, int y) => x + y * _column;

    public int GetMatrixIdx(CellCoord crood) => GetMatrixIdx(crood.X, crood.Y);

    public CellCoord GetCrood(int matrixIdx) =>
        _column > 0 ? new CellCoord(matrixIdx % _column, matrixIdx / _column) : ConstGame.ErrorCrood;

    public CellCoord GetCrood(Vec2 pos)
    {
        float vx = pos.X / ConstGame.NodeWidth;
        float vy = pos.Y / ConstGame.NodeHeight;
        int cx = (int)vx;
        int cy = (int)vy;
        if (cx < 0 || cy < 0 || cx >= _column || cy >= _row) return ConstGame.ErrorCrood;

        // Only the circle inscribed in the cell counts, so touches near corners hit nothing.
        float fx = ConstGame.NodeR - (vx - cx);
        float fy = ConstGame.NodeR - (vy - cy);
        return MathF.Sqrt(fx * fx + fy * fy) <= ConstGame.NodeR ? new CellCoord(cx, cy) : ConstGame.ErrorCrood;
    }

    public CellCoord GetCrood(Node node) => GetCrood(node.Transform.Position.XY);

    public Vec3 GetPosition(CellCoord crood) => GetPosition(crood.X, crood.Y);

    public Vec3 GetPosition(Node node) => node.Transform.Position;

    /// <summary>The centre of cell (x, y) in world units; no range check.</summary>
    public static Vec3 GetPosition(int x, int y) => new(
        x * ConstGame.NodeWidth + ConstGame.HalfNodeWidth,
        y * ConstGame.NodeHeight + ConstGame.HalfNodeHeight,
        ConstGame.NodeDepth);

    public CellCoord[] GetCroodsByValue(int value)
    {
        int count = 0;
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
                if (Nodes.Equal(x, y, value)) count++;
        }

        var result = new CellCoord[count];
        int n = 0;
        for (int y = 0; y < _row && n < count; y++)
        {
            for (int x = 0; x < _column && n < count; x++)
                if (Nodes.Equal(x, y, value)) result[n++] = new CellCoord(x, y);
        }

        return result;
    }

    public bool CanConnect(int connectCount, CellCoord start, CellCoord end)
    {
        int from = GetValue(start);
        int to = GetValue(end);
        if (from == ConstGame.ErrorValue || to == ConstGame.ErrorValue) return false;

        bool gradeFits = from == to
            // The chain may step up to the next number once it holds two cells.
            || (connectCount >= 2 && to == from + 1)
            || HasBall(start)
            || HasBall(end);
        if (!gradeFits) return false;

        int dx = Math.Abs(start.X - end.X);
        int dy = Math.Abs(start.Y - end.Y);
        return dx <= 1 && dy <= 1 && (dx | dy) != 0;
    }

    // The view carries the reward ball; the stored state may already say otherwise mid-animation.
    private bool HasBall(CellCoord crood) => Nodes.GetNode(crood.X, crood.Y)?.NodeState == ENodeState.EPPBall;

    public int GetMinValue()
    {
        int min = 1;
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
                min = Math.Min(min, Nodes.GetValue(x, y));
        }

        return min;
    }

    public int GetMaxValue()
    {
        int max = 6;
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
                max = Math.Max(max, Nodes.GetValue(x, y));
        }

        return max;
    }

    public void SaveMatrix()
    {
        var data = new NodeDb[_row * _column];
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
            {
                var cell = Nodes.GetNodeData(x, y);
                var state = cell.P == ConstGame.ErrorValue ? ENodeState.ENormal : cell.NodeState;
                data[GetMatrixIdx(x, y)] = new NodeDb(cell.P, state);
            }
        }
        Level.SaveMatrix(data);
    }

    public int RandomValue(int x, int y, bool noConnect)
    {
        if (noConnect)
        {
            var level = Level;
            var here = new CellCoord(x, y);
            foreach (var offset in _neighbours)
            {
                var n = here + offset;
                if (!IsValidCrood(n)) continue;
                int g = Nodes.GetValue(n.X, n.Y);
                // Copying a neighbour's grade lets the new tile be linked with it.
                if (g >= level.MinValue && g <= level.MaxValue) return g;
            }
        }
        return Level.RanNodeGrade();
    }
}
