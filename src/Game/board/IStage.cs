using Engine.Mathematics;
using Game.App;

namespace Game.Board;

/// <summary>The board as a whole: its size, its construction and reset, the props' entry points, input locking and the merge preview.</summary>
public interface IStage
{
    int Row { get; }
    int Column { get; }

    /// <summary>Builds the board from the saved level, fits the camera to it and wires the handlers.</summary>
    void Init();

    /// <summary>Queues the shuffle prop.</summary>
    void UseShuffleProp();

    /// <summary>The filter prop is switched off: this only logs an error.</summary>
    void UseFilterProp();

    /// <summary>Queues the double prop.</summary>
    void UseDoubleProp();

    /// <summary>Raises the level's multiplier at once.</summary>
    void UseMultipleProp();

    /// <summary>Queues the removal of the tile at coord.</summary>
    void UseCrashProp(CellCoord coord);

    /// <summary>Stops touch sampling and the game screen's buttons while the board moves.</summary>
    void Lock();

    void Unlock();

    /// <summary>Shows the grade a chain of count tiles ending at crood would merge into.</summary>
    void ShowPreview(CellCoord crood, int count);

    void HidePreview();

    /// <summary>Gives the existing views the level's current board (a new game on the same views).</summary>
    void Reset();

    /// <summary>The board plus half a unit of margin on every side, centred on the board.</summary>
    Bounds GetView();
}
