namespace Game.Progress;

/// <summary>Level, steps, score, multiplier, the saved board and the grade of new tiles.</summary>
public interface ILevel
{
    int Level { get; }
    int LevelStep { get; }
    double Score { get; }
    /// <summary>Always 1: the lowest grade the table draws.</summary>
    int MinValue { get; }
    /// <summary>Always 6: the highest grade the table draws.</summary>
    int MaxValue { get; }
    int Multiple { get; }
    int ShufflePropCount { get; }
    int FilterPropCount { get; }
    int DoublePropCount { get; }
    int MultiplePropCount { get; }

    /// <summary>The saved board, created or repaired first.</summary>
    NodeDb[] GetData();
    /// <summary>Score to 0 and a fresh board; level, step and multiplier stay.</summary>
    void ResetDate();
    void SetData(IEnumerable<(int Index, int P)> cells);
    void LevelUp();
    void AddLevelStep(int num);
    void ClearLevelStep();
    void LevelUpMultiple(bool force);
    void AddScore(double value);
    void AddShuffleProp();
    void AddFilterProp();
    void AddDoubleProp();
    void AddMultipleProp();
    void AddMinValue();
    void AddMaxValue();
    /// <summary>A random grade from the weighted table.</summary>
    int RanNodeGrade();
    void SaveMatrix(NodeDb[] data);
}
