/*
 * Stands in for the level service in grid tests, with plain properties that a test sets beforehand
 * and reads afterwards. Drawing a grade, saving a board and raising the multiplier leave a record;
 * the other changing operations throw, so a test that reaches one fails there. Progress getters
 * are constants, unaffected by those calls.
 */
using Game.Progress;

namespace TestSupport.Fakes;

/// <summary>
/// A level service with the game's grade bounds (1 to 6), a fixed drawn grade, a board the test sets, and a
/// record of saved boards and multiplier raises.
/// </summary>
public sealed class FakeLevel : ILevel
{
    public int DrawnGrade { get; set; } = 4;
    public int Draws { get; private set; }
    /// <summary>
    /// Null until the first SaveMatrix, whereas Data starts empty and may also be set by the test.
    /// </summary>
    public NodeDb[]? Saved { get; private set; }
    public int Saves { get; private set; }

    /// <summary>The board <see cref="GetData"/> hands out; a save replaces it.</summary>
    public NodeDb[] Data { get; set; } = [];

    public List<bool> MultipleRaises { get; } = [];

    public int MinValue => 1;
    public int MaxValue => 6;

    /// <summary>
    /// DrawnGrade is returned without a range check; by default three calls give 4 each time and
    /// leave Draws at 3.
    /// </summary>
    public int RanNodeGrade()
    {
        Draws++;
        return DrawnGrade;
    }

    public void SaveMatrix(NodeDb[] data)
    {
        Saves++;
        // Both properties hold the caller's own array, so later changes to its elements show in
        // each.
        Saved = data;
        Data = data;
    }

    public int Level => 1;
    public int LevelStep => 0;
    public double Score => 0;
    public int Multiple => 1;
    public int ShufflePropCount => 0;
    public int FilterPropCount => 0;
    public int DoublePropCount => 0;
    public int MultiplePropCount => 0;

    public NodeDb[] GetData() => Data;
    public void ResetDate() => throw new NotSupportedException();
    public void SetData(IEnumerable<(int Index, int P)> cells) => throw new NotSupportedException();
    public void LevelUp() => throw new NotSupportedException();
    public void AddLevelStep(int num) => throw new NotSupportedException();
    public void ClearLevelStep() => throw new NotSupportedException();
    /// <summary>
    /// Multiple stays 1 whatever is recorded here.
    /// </summary>
    public void LevelUpMultiple(bool force) => MultipleRaises.Add(force);
    public void AddScore(double value) => throw new NotSupportedException();
    public void AddShuffleProp() => throw new NotSupportedException();
    public void AddFilterProp() => throw new NotSupportedException();
    public void AddDoubleProp() => throw new NotSupportedException();
    public void AddMultipleProp() => throw new NotSupportedException();
    public void AddMinValue() => throw new NotSupportedException();
    public void AddMaxValue() => throw new NotSupportedException();
}
