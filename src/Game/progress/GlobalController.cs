/*
 * Answers profile queries from one loaded document and makes changes by editing a field and then
 * saving. Prop changes also raise an event after the save, so that listeners can read the new
 * counts. The methods that spend a prop subtract one without testing the count, so a caller asks
 * the matching CanUse property first, as StageTouch does for the crash prop. StagePost drives the
 * reward pacing: a turn without an offer raises a counter, and an offer after the first one clears
 * it.
 */
using Engine.Core;
using Engine.Services;
using Game.App;
using Game.Plugins;
using Game.Plugins.Persist;

namespace Game.Progress;

/// <summary>
/// Owns the profile document. Every change is written through to the store before the operation returns, except
/// the first-reward flag cleared by <see cref="CheckIsFristPP"/>, which rides along with the next write.
/// </summary>
public sealed class GlobalController : IGlobal, IDisposable
{
    public const string CollectionName = "GlobalData";
    public const string PropNumRefreshEvent = "EPropNumRefresh";

    /// <summary>
    /// Called anew for each sign-in check, so a day change during a long run is noticed.
    /// </summary>
    private readonly Func<DateTime> _localNow;
    private SingleDocument<GlobalData>? _globalData;

    public GlobalController(IWriteable writeable) : this(writeable, () => DateTime.Now) { }

    /// <param name="localNow">The local wall clock, read by the sign-in rules.</param>
    internal GlobalController(IWriteable writeable, Func<DateTime> localNow)
    {
        _localNow = localNow;
        _globalData = new SingleDocument<GlobalData>(writeable, CollectionName);
    }

    /// <summary>
    /// After Dispose, reads and edits throw here, while Save alone does nothing.
    /// </summary>
    private GlobalData Data => _globalData?.Data ?? throw new ObjectDisposedException(nameof(GlobalController));

    public long ZeroDay => Data.ZeroDay;
    public bool Mute => Data.Mute;
    public bool VibrateMute => Data.VibrateMute;
    public int ThemeId => Data.ThemeId;
    public bool IsNeedNovice => Data.IsNeedNovice;
    public bool PropDoubleNumCanUse => Data.PropDoubleNum > 0;
    public bool PropShuffleNumCanUse => Data.PropShuffleNum > 0;
    public bool PropFilterNumCanUse => Data.PropFilterNum > 0;
    public bool PropMultipleNumCanUse => Data.PropMultipleNum > 0;
    public bool PropCrashNumCanUse => Data.PropCrashNum > 0;
    public int SignInDays => Data.SignInDays;

    /// <summary>Reward panels already offered without a video.</summary>
    public int FreeTimes => Data.UseFreePPTimes;

    public void SetMute(bool mute)
    {
        Data.Mute = mute;
        Save();
    }

    public void SetVibrateMute(bool mute)
    {
        Data.VibrateMute = mute;
        Save();
    }

    public bool FirstEntryGame()
    {
        if (!Data.FirstEntry) return false;
        Data.FirstEntry = false;
        Save();
        return true;
    }

    public void UsePropShuffle()
    {
        Data.PropShuffleNum -= 1;
        SaveAndRefreshProps();
    }

    public void UsePropMultiple()
    {
        Data.PropMultipleNum -= 1;
        SaveAndRefreshProps();
    }

    public void UsePropFilter()
    {
        Data.PropFilterNum -= 1;
        SaveAndRefreshProps();
    }

    public void UsePropDouble()
    {
        Data.PropDoubleNum -= 1;
        SaveAndRefreshProps();
    }

    public void OpenPropCrash()
    {
        // Assigned rather than added: a second grant before the first is spent still leaves one
        // charge.
        Data.PropCrashNum = 1;
        SaveAndRefreshProps();
    }

    public void UsePropCrash()
    {
        Data.PropCrashNum -= 1;
        SaveAndRefreshProps();
    }

    public void ChangeTheme()
    {
        // Wraps past the last id to 1: with a maximum of 2, theme 1 gives 2, and theme 2 gives 1
        // because 3 exceeds it.
        Data.ThemeId = Data.ThemeId + 1 > ConstGame.ThemeMaxId ? 1 : Data.ThemeId + 1;
        Save();
    }

    /// <summary>
    /// Asking consumes the flag, so call this only when the reward will be offered on true.
    /// </summary>
    public bool CheckIsFristPP()
    {
        if (!Data.IsFristPP) return false;
        Data.IsFristPP = false;
        return true;
    }

    public bool CheckNonePPStep() => Data.NonePPStep >= ConstGame.NonePPStep;

    public bool AddNonePPStep()
    {
        Data.NonePPStep += 1;
        Save();
        Log.Info(" _globalData.NonePPStep:" + Data.NonePPStep);
        // Tested after the increment, so this move counts: with a threshold of 5, a count of 4
        // becomes 5 and returns true.
        return Data.NonePPStep >= ConstGame.NonePPStep;
    }

    public void ClearPPStep()
    {
        Data.NonePPStep = 0;
        Save();
    }

    /// <summary>
    /// SignInTime holds a day start, so after signing in the two sides are equal until the next
    /// local day.
    /// </summary>
    public bool CheckNeedSignIn() =>
        Data.SignInTime < TimeHelper.GetLocalDayZero(true, _localNow()) && Data.SignInDays < ConstGame.MaxSignDays;

    public void SureSignIn()
    {
        Data.SignInTime = TimeHelper.GetLocalDayZero(true, _localNow());
        Data.SignInDays += 1;
        Save();
    }

    public bool CheckFreeTimesAndUse()
    {
        // Counts 0 and 1 pass and become 1 and 2; from 2 on, the answer is false and nothing is
        // written.
        if (Data.UseFreePPTimes > 1) return false;
        Data.UseFreePPTimes += 1;
        Save();
        return true;
    }

    public void HasNovice()
    {
        Data.IsNeedNovice = false;
        Save();
    }

    private void SaveAndRefreshProps()
    {
        Save();
        FrameworkCore.Current?.Events.Raise(PropNumRefreshEvent);
    }

    private void Save() => _globalData?.Save();

    public void Dispose() => _globalData = null;
}
