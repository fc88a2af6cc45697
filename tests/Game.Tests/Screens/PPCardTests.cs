/*
 * Checks the progress card: five numbered points along a bar that start locked, can be unlocked,
 * and report their number when claimed. CardRig instantiates the card's template under a canvas
 * and steps one frame so that the card can wire its points; tests then unlock points directly, tap
 * them through the scripted pointer and read the claims recorded from the event. Points are
 * numbered from 1, in Point(n) and in the claims alike.
 */
using Engine.Assets;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.Screens;
using TestSupport;

namespace Game.Tests.Screens;

public class PPCardTests
{
    /// <summary>The card's template under a window-sized canvas, with every "U2GGainProgress" recorded.</summary>
    private sealed class CardRig : IDisposable
    {
        private readonly TestHost _t = new();
        private readonly FrameworkCore _core = new();

        public CardRig()
        {
            // The host gets its framework core before the card exists, so the card can find the
            // event bus this rig listens on.
            _t.Host.Framework = _core;
            var loader = new AssetLoader(_t.Backend, _t.DataDir);
            PPCardTemplate.Register(loader);
            var canvas = RectTransform.Create("TestCanvas").Stretch();
            canvas.GameObject.AddComponent<Canvas>();
            canvas.GameObject.AddComponent<CanvasScaler>();
            var handle = loader.Load(PPCardTemplate.Key);
            Card = handle.Instantiate(canvas.Transform).GetComponent<PPCard>()!;
            // A payload of the wrong type is recorded as -1 instead of being dropped, so it makes
            // the expected lists fail.
            _core.Events.AddListener(GameEvents.U2GGainProgress, e => Claims.Add(e is U2GGainProgress g ? g.Idx : -1), this, GameEvents.Group);
            // The card wires its points when it starts, before its first frame.
            _t.Host.Step();
        }

        public PPCard Card { get; }
        public List<int> Claims { get; } = [];

        public void Tap(int n)
        {
            _t.Backend.Pointer.Tap(Card.Point(n)!.M_Self!.RectTransform.ScreenRect.Center);
            _t.Host.Step(3);
        }

        public void Step(int frames) => _t.Host.Step(frames);

        public void Dispose()
        {
            // The core is closed while the host it was attached to still exists.
            _core.Close();
            _t.Dispose();
        }
    }

    [Fact]
    public void ThePointsAreLabelledWithTheMilestonesInOrderAlongTheBarAndStartLocked()
    {
        using var rig = new CardRig();
        Assert.NotNull(rig.Card.Scrollbar);
        Assert.Equal(["3", "5", "10", "25", "50"], Enumerable.Range(1, 5).Select(n => rig.Card.Point(n)!.M_Text!.Value));
        var xs = Enumerable.Range(1, 5).Select(n => rig.Card.Point(n)!.M_Self!.RectTransform.ScreenRect.Center.X).ToArray();
        // Sorting must change nothing, which means the points already run from left to right.
        Assert.Equal(xs.Order(), xs);
        for (var n = 1; n <= 5; n++)
        {
            // Tapping a locked point must neither remove its lock nor add a claim, which is
            // checked after the loop.
            rig.Tap(n);
            Assert.True(rig.Card.Point(n)!.Transform.Find("Lock")!.GameObject.ActiveSelf);
        }
        Assert.Empty(rig.Claims);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AnUnlockedPointReportsItsNumberOnceAndASecondTapRaisesNothing(int n)
    {
        using var rig = new CardRig();
        var point = rig.Card.Point(n)!;
        point.Unlock(false);
        rig.Step(1);

        rig.Tap(n);
        Assert.Equal([n], rig.Claims);
        // Points 1 to 4 stop pulsing and have their button disabled once claimed; point 5 takes
        // the other branch.
        if (n < 5)
        {
            Assert.False(point.IsPulsing);
            Assert.False(point.M_Self!.Enabled);
        }
        else
        {
            // The last point keeps its look, pulse and all: only its handler is gone.
            Assert.True(point.IsPulsing);
            Assert.True(point.M_Self!.Enabled);
            Assert.Equal(0, point.M_Self.OnClickEvent.Count);
        }

        rig.Tap(n);
        // The extra frames would let a delayed second claim turn up before the list is compared
        // again.
        rig.Step(30);
        Assert.Equal([n], rig.Claims);
    }

    [Fact]
    public void ClaimingOnePointLeavesTheOthersAsTheyWere()
    {
        using var rig = new CardRig();
        rig.Card.Point(2)!.Unlock(false);
        rig.Card.Point(3)!.Unlock(false);
        rig.Tap(2);
        // Point 3 must still pulse and still be claimable after point 2 is claimed, so the points
        // share no claimed state.
        Assert.True(rig.Card.Point(3)!.IsPulsing);
        rig.Tap(3);
        Assert.Equal([2, 3], rig.Claims);
    }

    [Fact]
    public void DestroyingTheCardRemovesTheTapHandlersOfAllFivePoints()
    {
        using var rig = new CardRig();
        // The buttons are fetched before the card is destroyed, so that their handler counts can
        // still be read afterwards.
        var buttons = Enumerable.Range(1, 5).Select(n => rig.Card.Point(n)!.M_Self!).ToArray();
        Assert.All(buttons, b => Assert.Equal(1, b.OnClickEvent.Count));
        GameObject.Destroy(rig.Card.GameObject);
        // Gives the destruction a frame to run its clean-up before the handlers are counted.
        rig.Step(1);
        Assert.All(buttons, b => Assert.Equal(0, b.OnClickEvent.Count));
    }
}
