/*
 * Holds the string keys by which raisers and listeners meet on the event bus. GameManager
 * subscribes to the prop, reset and ad names and unsubscribes with the same names, group and
 * handlers. Payloads travel as plain objects, so a handler tests the type itself: the ad handler
 * ignores anything but an EADEvent with status GIVEN.
 */
namespace Game.App.Events;

/// <summary>
/// The names of the game's events, all raised in the group "default". Events without a payload class of
/// their own are always raised with no payload.
/// </summary>
public static class GameEvents
{
    public const string Group = "default";

    public const string GameStart = "GameStart";
    public const string GameEnd = "GameEnd";
    public const string GameLevelUp = "GameLevelUp";
    public const string GameMultiple = "GameMultiple";
    public const string EPropNumRefresh = "EPropNumRefresh";
    public const string EADEvent = "EADEvent";
    public const string EKIBOOpen = "EKIBOOpen";
    public const string EKiboAdCollect = "EKiboAdCollect";
    public const string EKiboPPMoneyChange = "EKiboPPMoneyChange";
    /// <summary>
    /// A prop request grants nothing by itself: GameManager shows a rewarded ad or uses up a free
    /// use, and the prop takes effect when EADEvent reports GIVEN.
    /// </summary>
    public const string U2GDoubleProp = "U2GDoubleProp";
    public const string U2GFilterProp = "U2GFilterProp";
    public const string U2GMultipleProp = "U2GMultipleProp";
    public const string U2GShuffleProp = "U2GShuffleProp";
    public const string U2GCrashProp = "U2GCrashProp";
    public const string U2GReset = "U2GReset";
    public const string U2GNodePPCorner = "U2GNodePPCorner";
    public const string U2GPPCollect = "U2GPPCollect";
    public const string U2GPPLogin = "U2GPPLogin";
    public const string U2GPPRule = "U2GPPRule";
    public const string U2GPPCashOut = "U2GPPCashOut";
    public const string U2GPPSignIn = "U2GPPSignIn";
    public const string U2GGainProgress = "U2GGainProgress";
    public const string U2GSound = "U2GSound";
    public const string U2GVibrate = "U2GVibrate";
    public const string U2GTheme = "U2GTheme";
    public const string U2UChangeUI = "U2UChangeUI";
}
