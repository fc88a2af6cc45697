/*
 * Times StageController.GetHitCrood on two boards built once in the setup, so the building stays
 * out of the figures. Board fills an ArrayNodes cell by cell from a grade function, then hands it
 * to a StageController together with a fake level; the hit-test benchmark builds its board the
 * same way. ArrayNodes keeps a record per cell and finds the view through the record's InstanceID,
 * so a lookup by cell takes an array read and a dictionary read.
 */
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using Engine.SceneGraph;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.View;
using TestSupport.Fakes;

namespace Game.Bench;

/// <summary>The hint search on a 5 × 8 board: with no linkable pair (every start cell walked) and on a random board.</summary>
[MemoryDiagnoser]
public class HintSearchBench
{
    /// <summary>
    /// Cell (2, 1) gets grade 1 + 0 + 2 = 3, while its eight neighbours get 1, 2 or 4, diagonals
    /// included.
    /// </summary>
    private StageController _stuck = null!;
    private StageController _typical = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Grades 1 to 4 in 2 × 2 blocks: no neighbours are equal, so no chain can start anywhere.
        _stuck = Board((x, y) => 1 + x % 2 + 2 * (y % 2));
        // The fixed seed, with Board asking for grades row by row, gives the same layout in every
        // run, so figures stay comparable. Next excludes its upper bound, so grades run from 1 to
        // 6.
        var random = new Random(20240501);
        _typical = Board((_, _) => random.Next(1, 7));
    }

    [Benchmark]
    public HashSet<CellCoord>? NoLinkablePair() => _stuck.GetHitCrood();

    [Benchmark]
    public HashSet<CellCoord>? TypicalBoard() => _typical.GetHitCrood();

    internal static StageController Board(Func<int, int, int> grade)
    {
        var nodes = new ArrayNodes(ConstGame.Column, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < ConstGame.Column; x++)
                nodes.Place(x, y, grade(x, y));
        }

        var grid = new StageController();
        // Rows come before columns here, the reverse of the ArrayNodes constructor.
        grid.SetUp(nodes, new FakeLevel(), 8, ConstGame.Column);
        return grid;
    }

    /// <summary>A node store shaped like the game's: flat records, views found through their identity.</summary>
    internal sealed class ArrayNodes(int column, int row) : INode
    {
        private readonly NodeData[,] _cells = new NodeData[column, row];
        private readonly Dictionary<int, Node> _views = [];

        public void Place(int x, int y, int p)
        {
            var view = new GameObject("Node").AddComponent<Node>();
            view.Show(ENodeState.ENormal, p, x, y);
            // The view must be registered under the same id that goes into the record, or GetNode
            // returns null and IsEmpty reports the cell as empty.
            _views[view.GameObject.InstanceId] = view;
            _cells[x, y] = new NodeData(ENodeState.ENormal, p, view.GameObject.InstanceId);
        }

        public bool Equal(int x, int y, int value) => _cells[x, y].P == value;
        public bool IsEmpty(CellCoord crood) => !_views.ContainsKey(_cells[crood.X, crood.Y].InstanceID);
        public Node? GetNode(CellCoord crood) => GetNode(crood.X, crood.Y);
        public Node? GetNode(int x, int y) => _views.GetValueOrDefault(_cells[x, y].InstanceID);
        public int GetValue(CellCoord crood) => _cells[crood.X, crood.Y].P;
        public int GetValue(int x, int y) => _cells[x, y].P;
        public NodeData GetNodeData(int x, int y) => _cells[x, y];
        /// <summary>
        /// Only the record changes; the view keeps the grade it was given in Place.
        /// </summary>
        public void AddValue(int x, int y, int p) => _cells[x, y] = _cells[x, y] with { P = _cells[x, y].P + p };

        /// <summary>
        /// From here on the members throw, so a search that began to move, rent or replace tiles
        /// would fail at once instead of timing a no-op.
        /// </summary>
        public void SetNode(CellCoord crood, Node node) => throw new NotSupportedException();
        public void SetNode(int x, int y, Node node) => throw new NotSupportedException();
        public void SwapNode(int oldX, int oldY, int newX, int newY) => throw new NotSupportedException();
        public void SetValue(CellCoord crood, int p, ENodeState nodeState) => throw new NotSupportedException();
        public void SetValue(int x, int y, int p, ENodeState nodeState) => throw new NotSupportedException();
        public Task PreLoad(int preloadCount, int threshold, int x, int y) => throw new NotSupportedException();
        public void RentNode(NodeDb value, int x, int y, Vec2 pos) => throw new NotSupportedException();
        public Node SimpleRentNode(int p, int x, int y, Vec2 pos) => throw new NotSupportedException();
        public void ReturnNode(int x, int y, Node node) => throw new NotSupportedException();
        public void ShuffleNode() => throw new NotSupportedException();
        public void ResetNode(NodeDb value, int x, int y) => throw new NotSupportedException();
    }
}
