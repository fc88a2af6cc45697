using Engine.Mathematics;

namespace Game.Board;

/// <summary>The board: its size, its construction and the view box the camera is fitted to.</summary>
public interface IStage
{
    int Row { get; }
    int Column { get; }

    /// <summary>Builds the board and fits the camera to it.</summary>
    void Init();

    /// <summary>The board plus half a unit of margin on every side, centred on the board.</summary>
    Bounds GetView();
}
