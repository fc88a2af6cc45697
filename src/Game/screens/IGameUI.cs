using Engine.Mathematics;

namespace Game.Screens;

/// <summary>The main screen over the board: top bar, level bar and prop buttons.</summary>
public interface IGameUI : IUI
{
    /// <summary>Locks the pause and theme buttons.</summary>
    void Lock();

    /// <summary>Unlocks the pause and theme buttons.</summary>
    void Unlock();

    /// <summary>The grade a chain would merge into; nothing shows it.</summary>
    void ShowPreview(int p);

    void HidePreview();

    /// <summary>Redraws the level bar and the score after a new game, without the level-bar sound.</summary>
    void Reset();

    /// <summary>World position of the current-level badge.</summary>
    Vec3 GetPreLevelBallPosition();

    /// <summary>World position of the level bar.</summary>
    Vec3 GetLevelCenterPosition();

    /// <summary>World position of the next-level badge.</summary>
    Vec3 GetNextLevelBallPosition();
}
