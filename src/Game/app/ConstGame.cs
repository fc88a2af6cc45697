using Engine.Mathematics;

namespace Game.App;

/// <summary>Board, tile and screen constants shared by the whole game.</summary>
public static class ConstGame
{
    public const int MaxSignDays = 7;
    public const float RefrenceScreenHeight = 1920.0f;
    public const float RefrenceScreenWidth = 1080.0f;
    /// <summary>Default row count; the board uses <see cref="AdapScreenHelper.Row"/>.</summary>
    public const int Row = 7;
    public const int Column = 5;
    /// <summary>A level passes when its step count plus the chain length exceeds this.</summary>
    public const int LevelPassCount = 39;
    /// <summary>A merge to this grade or more may offer a big-number reward.</summary>
    public const int MergePPValue = 7;
    public const int NonePPStep = 4;
    public const int ThemeMaxId = 2;
    /// <summary>Extra width and height around the board's view box, half on each side.</summary>
    public const float OutSpace = 1.0f;
    public const float NodeWidth = 1.8f;
    public const float NodeHeight = 1.8f;
    public const float NodeDepth = 10.0f;
    public const float HalfNodeWidth = 0.9f;
    public const float HalfNodeHeight = 0.9f;
    /// <summary>Touch radius around a cell centre, in cell units.</summary>
    public const float NodeR = 0.5f;

    /// <summary>Cap on the summed value of a merged chain.</summary>
    public static readonly float MaxValue = 2048.0f;
    /// <summary>The grade that means no tile.</summary>
    public const int ErrorValue = 0;
    /// <summary>No cell: what lookups that miss return.</summary>
    public static readonly CellCoord ErrorCrood = new(int.MinValue, int.MinValue);
    /// <summary>No position: sent with the touch-end command.</summary>
    public static readonly Vec2 ErrorPosition = new(-2147483648.0f, -2147483648.0f);

    // Neighbour offsets; y grows upward.
    public static readonly CellCoord UpCrood = new(0, 1);
    public static readonly CellCoord DownCrood = new(0, -1);
    public static readonly CellCoord RightCrood = new(1, 0);
    public static readonly CellCoord LeftCrood = new(-1, 0);
    public static readonly CellCoord RightDownCrood = new(1, -1);
    public static readonly CellCoord LeftDownCrood = new(-1, -1);
    public static readonly CellCoord RightUpCrood = new(1, 1);
    public static readonly CellCoord LeftUpCrood = new(-1, 1);
}
