namespace Game.Progress;

/// <summary>The player profile: sound and vibration switches, theme, tutorial, prop charges, sign-in and reward pacing.</summary>
public interface IGlobal
{
    long ZeroDay { get; }
    bool Mute { get; }
    bool VibrateMute { get; }
    int ThemeId { get; }
    bool IsNeedNovice { get; }
    bool PropDoubleNumCanUse { get; }
    bool PropShuffleNumCanUse { get; }
    bool PropFilterNumCanUse { get; }
    bool PropMultipleNumCanUse { get; }
    bool PropCrashNumCanUse { get; }
    int SignInDays { get; }

    void SetMute(bool mute);
    void SetVibrateMute(bool mute);
    /// <summary>True the first time ever, false afterwards.</summary>
    bool FirstEntryGame();
    void UsePropShuffle();
    void UsePropMultiple();
    void UsePropFilter();
    void UsePropDouble();
    /// <summary>Grants the crash prop's single charge.</summary>
    void OpenPropCrash();
    void UsePropCrash();
    /// <summary>Alternates the colour theme 1, 2, 1, ….</summary>
    void ChangeTheme();
    /// <summary>True once, for the first reward; the cleared flag is stored with the next profile write.</summary>
    bool CheckIsFristPP();
    /// <summary>Whether enough moves passed without a reward offer for a reward tile to be due.</summary>
    bool CheckNonePPStep();
    /// <summary>Counts one more move without a reward offer; returns whether a reward is now due.</summary>
    bool AddNonePPStep();
    void ClearPPStep();
    /// <summary>Whether a daily sign-in is due today.</summary>
    bool CheckNeedSignIn();
    /// <summary>Records today's sign-in.</summary>
    void SureSignIn();
    /// <summary>True for the first two reward panels ever (collectable without a video), false afterwards.</summary>
    bool CheckFreeTimesAndUse();
    /// <summary>Marks the tutorial as done.</summary>
    void HasNovice();
}
