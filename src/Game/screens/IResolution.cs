using Engine.Mathematics;

namespace Game.Screens;

/// <summary>What lies around the board: its outline and the full-screen background of the theme.</summary>
public interface IResolution
{
    /// <summary>Loads and instantiates the outline and the two-layer background holder.</summary>
    Task PreLoad();

    /// <summary>Fits the outline to the board's view box, centres the background on the camera and shows the stored theme.</summary>
    void Init(Bounds view);

    /// <summary>Shows theme id's background, cross-faded over a second when isNeedAnim is true.</summary>
    void SetTheme(int id, bool isNeedAnim);
}
