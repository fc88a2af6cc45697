namespace Game.App;

/// <summary>A board cell (a "crood"): x is the column from the left, y the row from the bottom.</summary>
public readonly record struct CellCoord(int X, int Y)
{
    public static CellCoord operator +(CellCoord a, CellCoord b) => new(a.X + b.X, a.Y + b.Y);
    public static CellCoord operator -(CellCoord a, CellCoord b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => $"({X}, {Y})";
}
