namespace Game.Progress;

/// <summary>
/// The profile document, one per installation, key <see cref="Id"/> 1 in the collection "GlobalData": switches,
/// theme, tutorial flag, prop charges, the daily sign-in record and the reward pacing counters. Field names and
/// types are the stored format (the misspelt <see cref="IsFristPP"/> included).
/// </summary>
public sealed class GlobalData
{
    public int Id { get; set; } = 1;
    /// <summary>The first cash reward has not been offered yet.</summary>
    public bool IsFristPP { get; set; } = true;
    public bool Mute { get; set; }
    public bool VibrateMute { get; set; }
    public int ThemeId { get; set; } = 1;
    public bool FirstEntry { get; set; } = true;
    /// <summary>Settled moves without a reward offer since the counter was last cleared.</summary>
    public int NonePPStep { get; set; }
    /// <summary>Reward panels already offered without a video.</summary>
    public int UseFreePPTimes { get; set; }
    /// <summary>A stored day mark that nothing writes.</summary>
    public long ZeroDay { get; set; }
    public int PropDoubleNum { get; set; }
    public int PropShuffleNum { get; set; }
    public int PropFilterNum { get; set; }
    public int PropMultipleNum { get; set; }
    /// <summary>1 once a crash has been granted, 0 after it is spent.</summary>
    public int PropCrashNum { get; set; }
    public int SignInDays { get; set; }
    /// <summary>The local day start, in seconds, of the last sign-in.</summary>
    public long SignInTime { get; set; }
    public bool IsNeedNovice { get; set; } = true;
}
