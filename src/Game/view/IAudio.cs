namespace Game.View;

/// <summary>Sound effects and background music; every play call does nothing while the profile's sound switch is off.</summary>
public interface IAudio
{
    /// <summary>Fills the source pool (at most threshold per frame) and loads the start-up clips; the rest load afterwards.</summary>
    Task PreLoad(int preloadCount, int threshold);
    /// <summary>The link sound for a chain of count tiles; eight and more share the last one.</summary>
    void PlayConnect(int count);
    /// <summary>One of the merge sounds, 1 to 4.</summary>
    void PlayMerge(int count);
    /// <summary>The entry sound, then the looping music.</summary>
    void PlayGameEntry();
    void PlayLevelBar();
    void PlayPopUp();
    void PlayPopClose();
    void PlayUIClick();
    void PlayPPFly();
    /// <summary>Unmuting starts the music again; muting silences every playing source.</summary>
    void SetMute(bool mute);
}
