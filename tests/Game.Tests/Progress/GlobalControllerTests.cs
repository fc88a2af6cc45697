/*
 * Exercises the player profile kept as document 1 of the GlobalData collection: its defaults and
 * stored format, sign-ins, free panels, the step counter, the theme and the prop counts. Tests act
 * through a controller made by ProgressStore, then compare its properties or the raw document. A
 * restart separates what was written from what lived only in memory. Tests that depend on the date
 * pass a lambda over a local variable, so assigning that variable moves the controller's clock.
 */
using Game.Plugins;
using Game.Progress;
using LiteDB;

namespace Game.Tests.Progress;

public sealed class GlobalControllerTests
{
    [Fact]
    public void FirstStartCreatesTheProfileWithExactlyTheDefaults()
    {
        using var s = new ProgressStore();
        Assert.False(s.Store.CollectionExists(GlobalController.CollectionName));

        // Building the controller is what creates the collection and stores the default document;
        // nothing else is called before the raw read.
        using var global = s.Global();

        var doc = s.Raw("GlobalData")!;
        var expected = new BsonDocument
        {
            ["_id"] = 1, ["IsFristPP"] = true, ["Mute"] = false, ["VibrateMute"] = false, ["ThemeId"] = 1,
            ["FirstEntry"] = true, ["NonePPStep"] = 0, ["UseFreePPTimes"] = 0, ["ZeroDay"] = 0L,
            ["PropDoubleNum"] = 0, ["PropShuffleNum"] = 0, ["PropFilterNum"] = 0, ["PropMultipleNum"] = 0,
            ["PropCrashNum"] = 0, ["SignInDays"] = 0, ["SignInTime"] = 0L, ["IsNeedNovice"] = true,
        };
        // Comparing the sorted key lists catches an additional field as well as a missing one,
        // which the loop over the expected keys alone would not.
        Assert.Equal(expected.Keys.Order(), doc.Keys.Order());
        foreach (var key in expected.Keys)
        {
            // LiteDB compares numbers across types, so an Int32 0 equals an Int64 0. The type
            // needs its own check to keep ZeroDay and SignInTime stored as Int64.
            Assert.Equal(expected[key].Type, doc[key].Type);
            Assert.Equal(expected[key], doc[key]);
        }
        Assert.False(global.Mute || global.VibrateMute || global.PropCrashNumCanUse || global.PropDoubleNumCanUse);
        Assert.True(global.IsNeedNovice);
    }

    [Fact]
    public void ADocumentInTheStoredFormatIsReadFieldByField()
    {
        using var s = new ProgressStore();
        s.Store.GetCollection("GlobalData", out var raw);
        // The document goes in before the controller is built, so the controller has to load it
        // and not create defaults. The values differ from the defaults, so a field that is not
        // read shows up.
        raw.Insert(new BsonDocument
        {
            ["_id"] = 1, ["IsFristPP"] = false, ["Mute"] = true, ["VibrateMute"] = true, ["ThemeId"] = 2,
            ["FirstEntry"] = false, ["NonePPStep"] = 3, ["UseFreePPTimes"] = 2, ["ZeroDay"] = 1_700_000_000L,
            ["PropDoubleNum"] = 1, ["PropShuffleNum"] = 1, ["PropFilterNum"] = 1, ["PropMultipleNum"] = 1,
            ["PropCrashNum"] = 1, ["SignInDays"] = 5, ["SignInTime"] = 1_699_920_000L, ["IsNeedNovice"] = false,
        });

        using var global = s.Global();

        Assert.Equal((true, true, 2, false, 5, 1_700_000_000L, 2), (global.Mute, global.VibrateMute, global.ThemeId, global.IsNeedNovice, global.SignInDays, global.ZeroDay, global.FreeTimes));
        Assert.True(global.PropDoubleNumCanUse && global.PropShuffleNumCanUse && global.PropFilterNumCanUse && global.PropMultipleNumCanUse && global.PropCrashNumCanUse);
        Assert.False(global.CheckIsFristPP());
        Assert.False(global.FirstEntryGame());
        // The stored count of 3 is one short of the 4 at which the check starts to answer true.
        Assert.False(global.CheckNonePPStep());
    }

    [Fact]
    public void ACollectionWithoutDocumentOneStartsWithTheDefaultProfile()
    {
        using var s = new ProgressStore();
        s.Store.GetCollection("GlobalData", out var raw);
        // Only id 1 is the profile, so the Mute value of document 7 must not show through.
        raw.Insert(new BsonDocument { ["_id"] = 7, ["Mute"] = true });

        using var global = s.Global();

        Assert.False(global.Mute);
        global.SetMute(true);
        Assert.Equal(new BsonValue(true), s.Raw("GlobalData")!["Mute"]);
    }

    [Fact]
    public void ASignInIsDueOncePerLocalDayAndStoresThatDaysStart()
    {
        using var s = new ProgressStore();
        var now = new DateTime(2024, 3, 10, 9, 30, 0);
        using var global = s.Global(() => now);
        Assert.True(global.CheckNeedSignIn());

        global.SureSignIn();

        // 10 March 2024 is day 19792 after 1 January 1970, so the stored value is 19792 × 86400 =
        // 1710028800, the start of the local calendar day without any zone offset.
        Assert.Equal(new BsonValue(19792L * 86400), s.Raw("GlobalData")!["SignInTime"]);
        Assert.Equal(1, global.SignInDays);
        // The last second of the same day is still covered, while midnight one second later makes
        // a sign-in due. How many days were skipped makes no difference.
        now = new DateTime(2024, 3, 10, 23, 59, 59);
        Assert.False(global.CheckNeedSignIn());
        now = new DateTime(2024, 3, 11, 0, 0, 0);
        Assert.True(global.CheckNeedSignIn());
        now = new DateTime(2024, 3, 15, 12, 0, 0);
        Assert.True(global.CheckNeedSignIn());
    }

    [Fact]
    public void AClockSetBackAnswersNoSignInUntilTheStoredDayHasPassedAgain()
    {
        using var s = new ProgressStore();
        var now = new DateTime(2024, 6, 20, 8, 0, 0);
        using var global = s.Global(() => now);
        global.SureSignIn();

        // Two days before the stored day. A sign-in is due only on a later day, not merely on a
        // different one, so setting the clock back earns nothing.
        now = new DateTime(2024, 6, 18, 8, 0, 0);
        Assert.False(global.CheckNeedSignIn());
        now = new DateTime(2024, 6, 20, 22, 0, 0);
        Assert.False(global.CheckNeedSignIn());
        now = new DateTime(2024, 6, 21, 0, 0, 1);
        Assert.True(global.CheckNeedSignIn());
    }

    [Fact]
    public void AfterSevenSignInsNoSignInIsEverDueAgainAcrossRestarts()
    {
        using var s = new ProgressStore();
        var now = new DateTime(2024, 1, 1, 10, 0, 0);
        using (var global = s.Global(() => now))
        {
            for (var day = 0; day < 7; day++)
            {
                // Signs in on every second day, 1 to 13 January. The gaps do not reset the count,
                // which reaches 7.
                now = new DateTime(2024, 1, 1 + day * 2, 10, 0, 0);
                Assert.True(global.CheckNeedSignIn());
                global.SureSignIn();
            }
            Assert.Equal(7, global.SignInDays);
        }
        s.Restart();
        // Almost a year has passed, so the date alone would make a sign-in due; the stored count
        // of 7 is what refuses it.
        now = new DateTime(2025, 1, 1);
        using var reopened = s.Global(() => now);
        Assert.Equal(7, reopened.SignInDays);
        Assert.False(reopened.CheckNeedSignIn());
    }

    [Fact]
    public void CheckFreeTimesAndUseGrantsTwoFreePanelsEverAcrossRestarts()
    {
        using var s = new ProgressStore();
        var answers = new List<bool>();
        for (var run = 0; run < 4; run++)
        {
            // Each run asks once and is closed before the restart, so the second true and the
            // later false answers depend on the count having been stored.
            using (var global = s.Global()) answers.Add(global.CheckFreeTimesAndUse());
            s.Restart();
        }
        using var last = s.Global();
        answers.Add(last.CheckFreeTimesAndUse());

        Assert.Equal([true, true, false, false, false], answers);
        Assert.Equal(2, last.FreeTimes);
    }

    [Fact]
    public void TheFirstRewardFlagClearedWithoutALaterWriteComesBackAfterARestart()
    {
        using var s = new ProgressStore();
        using (var global = s.Global())
        {
            // The check answers true once and clears the flag in memory without writing it, so the
            // restart brings the stored true back.
            Assert.True(global.CheckIsFristPP());
            Assert.False(global.CheckIsFristPP());
        }
        s.Restart();
        using (var global = s.Global())
        {
            Assert.True(global.CheckIsFristPP());
            // Any setter that writes stores the whole document, so this unrelated one also saves
            // the cleared flag, and the last run sees false.
            global.SetVibrateMute(true);
        }
        s.Restart();
        using var last = s.Global();
        Assert.False(last.CheckIsFristPP());
    }

    [Fact]
    public void AddNonePPStepAnswersDueFromTheFourthMoveAfterAClearAndCheckNonePPStepAgrees()
    {
        using var s = new ProgressStore();
        using var global = s.Global();
        // One step is counted before the clear, so that a clear that did nothing would make the
        // answers due one move early.
        global.AddNonePPStep();
        global.ClearPPStep();

        var added = new List<bool>();
        var checkedAfter = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            added.Add(global.AddNonePPStep());
            // The check must not count a step itself, or the two lists would drift apart.
            checkedAfter.Add(global.CheckNonePPStep());
        }

        // The count runs 1, 2, 3, 4, 5 after the clear, and the answer turns true at 4 and stays
        // true.
        Assert.Equal([false, false, false, true, true], added);
        Assert.Equal(added, checkedAfter);
        Assert.True(s.Log.Contains(" _globalData.NonePPStep:4"));
    }

    [Fact]
    public void ChangeThemeAlternatesBetweenTheTwoThemes()
    {
        using var s = new ProgressStore();
        using var global = s.Global();
        // The default theme is 1, so the first change gives 2.
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            global.ChangeTheme();
            seen.Add(global.ThemeId);
        }
        Assert.Equal([2, 1, 2, 1], seen);
    }

    /// <summary>
    /// Each row holds the operation, the field it changes and the value stored after one call on a
    /// new profile. The use operations start from 0 and store -1, so the count is not held at zero.
    /// </summary>
    public static TheoryData<string, string, int> PropChanges => new()
    {
        { nameof(IGlobal.OpenPropCrash), "PropCrashNum", 1 },
        { nameof(IGlobal.UsePropCrash), "PropCrashNum", -1 },
        { nameof(IGlobal.UsePropShuffle), "PropShuffleNum", -1 },
        { nameof(IGlobal.UsePropMultiple), "PropMultipleNum", -1 },
        { nameof(IGlobal.UsePropFilter), "PropFilterNum", -1 },
        { nameof(IGlobal.UsePropDouble), "PropDoubleNum", -1 },
    };

    [Theory]
    [MemberData(nameof(PropChanges))]
    public void EveryPropCountChangeIsStoredBeforeEPropNumRefreshIsRaised(string operation, string field, int stored)
    {
        using var s = new ProgressStore();
        using var global = s.Global();
        var seen = new List<BsonValue>();
        // The listener reads the stored document at the moment of the event, so a refresh raised
        // before the write would record the old 0. The list must also hold exactly one entry, so a
        // second event fails too.
        s.Host.Framework!.Events.AddListener("EPropNumRefresh", _ => seen.Add(s.Raw("GlobalData")![field]));

        typeof(IGlobal).GetMethod(operation)!.Invoke(global, null);

        Assert.Equal([new BsonValue(stored)], seen);
    }

    [Fact]
    public void OpeningTheCrashPropTwiceLeavesOneCharge()
    {
        using var s = new ProgressStore();
        using var global = s.Global();
        global.OpenPropCrash();
        // Opening sets the count to 1 and does not add to it, so a single use empties it.
        global.OpenPropCrash();
        Assert.Equal(new BsonValue(1), s.Raw("GlobalData")!["PropCrashNum"]);
        global.UsePropCrash();
        Assert.False(global.PropCrashNumCanUse);
    }

    [Fact]
    public void AfterARestartEveryValueEqualsWhatTheLastWriteLeft()
    {
        using var s = new ProgressStore();
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        using (var global = s.Global(() => now))
        {
            global.SetMute(true);
            global.SetVibrateMute(true);
            global.ChangeTheme();
            Assert.True(global.FirstEntryGame());
            global.HasNovice();
            // This clears its flag only in memory; the writes that follow carry it into the file.
            global.CheckIsFristPP();
            global.AddNonePPStep();
            global.AddNonePPStep();
            global.CheckFreeTimesAndUse();
            global.OpenPropCrash();
            global.UsePropDouble();
            global.SureSignIn();
        }
        s.Restart();

        using var reopened = s.Global(() => now);

        Assert.Equal((true, true, 2, false, 1), (reopened.Mute, reopened.VibrateMute, reopened.ThemeId, reopened.IsNeedNovice, reopened.SignInDays));
        Assert.False(reopened.FirstEntryGame());
        Assert.False(reopened.CheckIsFristPP());
        Assert.Equal(1, reopened.FreeTimes);
        Assert.True(reopened.PropCrashNumCanUse);
        Assert.False(reopened.CheckNeedSignIn());
        var doc = s.Raw("GlobalData")!;
        // Two steps were added and none cleared, one double prop was used from 0, and the sign-in
        // time is the start of the test's day.
        Assert.Equal((2, -1, TimeHelper.GetLocalDayZero(true, now)), (doc["NonePPStep"].AsInt32, doc["PropDoubleNum"].AsInt32, doc["SignInTime"].AsInt64));
    }
}
