using System.Globalization;
using Game.App;
using Game.Board.Handlers;
using Game.Rewards;
using Game.View;
using KiboNS;

namespace Play.Tests;

/// <summary>Turn settlement's reward moments, with a cash reward controller that records what it is asked.</summary>
public class SettleRewardTests
{
    private static readonly CellCoord Merged = new(1, 1);

    private sealed class RecordingKibo : IKiboController
    {
        public List<string> Asked { get; } = [];
        public bool HasKibo { get; set; } = true;
        public string EventName => "";
        public KiboCallbackManager? KiboCallbackManager => null;
        public CanShowResult? Result => null;
        public KiboConfig? Config => null;
        public void Init() { }
        public void ShowKiboEvent(string eventName, bool isNullU2g) => Asked.Add(eventName);
        public void OpenRule(string preUI) { }
        public void ShowTixian() { }
        public void ShowFreePP() => Asked.Add("FreePP");
        public void ShowMerage5() => Asked.Add("Merge5");
        public void ShowBigNumber(CellCoord lastNodeCoord) =>
            Asked.Add(string.Create(CultureInfo.InvariantCulture, $"BigNumber {lastNodeCoord.X},{lastNodeCoord.Y}"));
        public void ShowLevelPP() => Asked.Add("LevelPP");
        public void ShowPassLevel() => Asked.Add("PassLevel");
        public void ShowSign() => Asked.Add("Sign");
    }

    [Theory]
    // A passed level asks for its reward only, even with the first reward unspent.
    [InlineData(38, 2, 3, false, true, true, "PassLevel", 2, 0)]
    // The very first settled turn asks for the free reward whatever the chain, and leaves the count alone.
    [InlineData(10, 5, 9, true, true, true, "FreePP", 2, 15)]
    // A chain of three or more wins over a big merged number.
    [InlineData(10, 3, 8, false, false, true, "Merge5", 0, 13)]
    [InlineData(10, 2, 7, false, false, true, "BigNumber 1,1", 0, 12)]
    // A big merged number wins over the reward ball.
    [InlineData(10, 2, 8, true, false, true, "BigNumber 1,1", 0, 12)]
    [InlineData(10, 2, 3, true, false, true, "LevelPP", 0, 12)]
    // No moment: one more turn without an offer.
    [InlineData(10, 2, 6, false, false, true, "", 3, 12)]
    // A controller whose SDK is not open is asked nothing and the count stays.
    [InlineData(10, 3, 8, true, true, false, "", 2, 13)]
    public void EachSettledTurnAsksForAtMostOneRewardAndKeepsThePacingCount(int step, int len, int p, bool ball, bool firstPP, bool open,
        string asked, int nonePPAfter, int stepAfter)
    {
        using var rig = new SettleRig(SettleRig.Unlinkable(), l => l.LevelStep = step, g => { g.NonePPStep = 2; g.IsFristPP = firstPP; });
        var kibo = new RecordingKibo { HasKibo = open };
        rig.Core.Get<PostHandler>().Setup(rig.Level, rig.Global, kibo, rig.Core.Get<IEffect>());

        rig.Command.AddPostCommand(len, p, len * Math.Pow(2, p), Merged, ball);
        rig.Game.Host.Step();

        Assert.Equal(asked.Length == 0 ? [] : [asked], kibo.Asked);
        Assert.Single(rig.LevelUps);
        Assert.Equal(step + len > 39, rig.LevelUps[0]);
        Assert.Equal(nonePPAfter, rig.StoredProfile().NonePPStep);
        Assert.Equal(stepAfter, rig.StoredLevel().LevelStep);
    }

    [Fact]
    public void AfterTheFirstRewardTheNextTurnsAskByTheirOwnMoments()
    {
        using var rig = new SettleRig(SettleRig.Unlinkable());
        var kibo = new RecordingKibo();
        rig.Core.Get<PostHandler>().Setup(rig.Level, rig.Global, kibo, rig.Core.Get<IEffect>());

        for (var i = 0; i < 3; i++) rig.Command.AddPostCommand(3, 2, 12, Merged, false);
        rig.Game.Host.Step();

        Assert.Equal(["FreePP", "Merge5", "Merge5"], kibo.Asked);
        Assert.False(rig.StoredProfile().IsFristPP);
        Assert.Equal([false, false, false], rig.LevelUps);
    }
}
