/*
 * Checks how reward coins are counted, timed, steered, reported and reused by playing flights in a
 * started game and stepping its frames. Each test builds its own Rig, which starts play, dismisses
 * the tutorial and hands out the flight controller and the screen whose cash button is the goal.
 * PlayPPAnim shows the coins and starts the sound at once; movement and arrival reports come as
 * the host steps. Positions are compared in the coin layer's coordinates, while PlayPPAnim is
 * given the button's world position.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.Screens;
using Game.View;

namespace Play.Tests;

/// <summary>The reward flight in the running game, from the middle of the screen to the main screen's cash button.</summary>
public class RewardFlightTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Game = new GameFixture();
            Game.StartPlay();
            Game.DismissTutorial();
            Core = FrameworkCore.Current!;
            Flight = (RewardAnimationController)Core.Get<IRewardAnimationCon>();
            Screen = ((GameUIController)Core.Get<IGameUI>()).UI!;
        }

        public GameFixture Game { get; }
        public FrameworkCore Core { get; }
        public RewardAnimationController Flight { get; }
        public GameUI Screen { get; }
        public EngineHost Host => Game.Host;
        public RectTransform Layer => Flight.CoinLayer!;

        /// <summary>The cash button's centre in the coin layer's coordinates.</summary>
        public Vec2 Target => Layer.WorldToLocalPoint(Screen.PPBtnPos);

        /// <summary>
        /// Walks the pool by index. The spacing test relies on this: after one flight from an empty
        /// pool, list order is the order in which the coins leave.
        /// </summary>
        public List<EffCoinPrefab> Active()
        {
            var list = new List<EffCoinPrefab>();
            for (var i = 0; i < Flight.CoinCount; i++)
                if (Flight.CoinAt(i).GameObject.ActiveSelf) list.Add(Flight.CoinAt(i));
            return list;
        }

        /// <summary>
        /// A sound with no entry among the active sources counts as not playing, and a source that
        /// is listed must also report IsPlaying.
        /// </summary>
        public bool FlySoundPlays() =>
            ((AudioController)Core.Get<IAudio>()).ActiveSources.TryGetValue(AudioController.PPFly, out var s) && s.IsPlaying;

        public void Dispose() => Game.Dispose();
    }

    private static Vec2 At(EffCoinPrefab coin) => coin.GetComponent<RectTransform>()!.AnchoredPosition;

    private static float Alpha(EffCoinPrefab coin) => coin.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The coin count is num / 5 rounded up and capped at ten, and the share is num / coins rounded
    /// down: 7 gives two coins of 3, so 6 is reported in all, while 500 gives ten of 50.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 5)]
    [InlineData(7, 2, 3)]
    [InlineData(500, 10, 50)]
    [InlineData(1, 1, 1)]
    public void AnAmountFliesOneCoinPerFiveCentsAtMostTenEachReportingItsShareOnArrival(int num, int coins, int each)
    {
        using var rig = new Rig();
        var arrived = new List<(int Share, Vec2 At)>();
        var target = rig.Target;

        // The nearest active coin is taken as the one reporting. MinBy throws on an empty sequence
        // of structs, so even the last coin must still be active while its callback runs.
        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, num, share => arrived.Add((share, rig.Active().Select(At).MinBy(p => (p - target).Length))));

        Assert.True(rig.FlySoundPlays());
        Assert.Equal(coins, rig.Active().Count);
        rig.Host.StepMs(2000);
        Assert.Equal(Enumerable.Repeat(each, coins), arrived.Select(a => a.Share));
        // Each coin reports when it has reached the cash button.
        Assert.All(arrived, a => Assert.True((a.At - target).Length < 0.5f, $"a coin reported at {a.At}, the button is at {target}"));
        Assert.Empty(rig.Active());
        // Landed coins are deactivated but stay in the pool, so the count does not fall back.
        Assert.Equal(coins, rig.Flight.CoinCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void NothingToCountFliesNoCoinButStillSounds(int num)
    {
        using var rig = new Rig();
        var arrived = 0;

        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, num, _ => arrived++);
        Assert.True(rig.FlySoundPlays());
        rig.Host.StepMs(2000);

        Assert.Equal(0, rig.Flight.CoinCount);
        Assert.Equal(0, arrived);
    }

    [Fact]
    public void CoinsFadeInAtTheirScatterPointsThenLeaveOneAfterAnotherAlongTheCurveToTheButton()
    {
        using var rig = new Rig();
        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, 50);
        var coins = rig.Active();
        var target = rig.Target;
        var scatter = new Vec2?[coins.Count];
        var leftAt = new int?[coins.Count];
        var bends = 0;

        for (var frame = 1; frame <= 90; frame++)
        {
            rig.Host.Step();
            for (var i = 0; i < coins.Count; i++)
            {
                var p = At(coins[i]);
                // The first fully opaque frame fixes a coin's scatter point; until then the coin
                // is still fading in and is not measured.
                if (scatter[i] is null)
                {
                    if (Alpha(coins[i]) >= 1f) scatter[i] = p;
                    continue;
                }
                var s = scatter[i]!.Value;
                if (leftAt[i] is null && (p - s).Length > 1f) leftAt[i] = frame;
                // Frames at rest, before leaving or on the target, say nothing about the curve and
                // would inflate the count of flight frames.
                if (leftAt[i] is null || p == target) continue;
                // On the way x runs straight to the button and y follows the circular ease-in of x's progress.
                var u = (p.X - s.X) / (target.X - s.X);
                Assert.InRange(u, 0f, 1f);
                // At u = 0.6 the curve gives 1 - sqrt(1 - 0.36) = 0.2, so y lags well behind x and
                // catches up near the end. The range check above also keeps the square root from
                // becoming NaN.
                Assert.Equal(s.Y + (target.Y - s.Y) * (1f - MathF.Sqrt(1f - u * u)), p.Y, 2f);
                bends++;
            }
        }

        Assert.All(scatter, s => Assert.True(s is { } p && (p - rig.Layer.WorldToLocalPoint(rig.Layer.WorldPosition)).Length <= 80.01f));
        var left = leftAt.Select(f => f!.Value).ToArray();
        // Every coin leaves 0.05 s (three frames) after the one before, the last 0.45 s (27 frames) after the first.
        Assert.Equal(27, left[^1] - left[0]);
        Assert.All(left.Zip(left.Skip(1)), pair => Assert.Equal(3, pair.Second - pair.First));
        // Guards against a loop that skipped its curve checks: ten coins must give more than ten
        // measured frames each on average.
        Assert.True(bends > 100, $"only {bends} frames of flight were seen");
        // A point up and to the right of another leaves after it.
        for (var a = 0; a < coins.Count; a++)
        {
            for (var b = 0; b < coins.Count; b++)
            {
                var (pa, pb) = (scatter[a]!.Value, scatter[b]!.Value);
                if (pa.X > pb.X && pa.Y > pb.Y) Assert.True(left[a] > left[b]);
            }
        }
    }

    [Fact]
    public void CoinsEndInactiveAndAreReusedOnlyOnceTheyHaveLanded()
    {
        using var rig = new Rig();
        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, 50);
        rig.Host.StepMs(300);
        // A second flight while the first is in the air takes new coins.
        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, 15);
        // 15 needs 15 / 5 = 3 coins, and the first ten are still active after 300 ms, so the pool
        // grows to 13. Once all have landed, the third flight takes ten of those 13 and makes
        // none.
        Assert.Equal(13, rig.Flight.CoinCount);
        Assert.Equal(13, rig.Active().Count);

        rig.Host.StepMs(2000);
        Assert.Empty(rig.Active());
        rig.Flight.PlayPPAnim(rig.Screen.PPBtnPos, 50);

        Assert.Equal(13, rig.Flight.CoinCount);
        Assert.Equal(10, rig.Active().Count);
    }
}
