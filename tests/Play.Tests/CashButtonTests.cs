/*
 * Checks two things about the cash-out SDK inside the running game: that the boot scene holds its
 * object set up from the game's settings, and that the cash button follows a balance change. The
 * first test starts GameRunner by hand, because it needs its own settings and a log it can search.
 * The second uses the nested Screen, which brings a fixture game to a playable board, sets the
 * SDK's balance, raises the change event and reads the button, the flying coins and the sound.
 */
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Services;
using Game.App;
using Game.App.Events;
using Game.Rewards;
using Game.Screens;
using Game.View;
using KiboNS;

namespace Play.Tests;

/// <summary>The cash-out SDK in the running game: its object in the boot scene, and the cash button's answer to a balance change.</summary>
public class CashButtonTests
{
    [Fact]
    public void TheBootSceneCarriesTheSdkObjectWithTheGamesSettingsAndTheKeyNeverReachesTheLog()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cash-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var log = new MemoryLogSink();
        // The lowest level is let through so that the search for the key at the end also covers
        // the debug lines.
        var logger = new Logger { MinLevel = LogLevel.Debug };
        logger.AddSink(log);
        // The base address ends in a slash and the expected rule address below has just one there,
        // so joining must not double it. The key is a long run of letters that ordinary log text
        // would not contain by chance.
        var settings = new GameSettings { CashOutBaseUrl = "http://127.0.0.1:5999/", KiboSecret = "abcdefghijklmnopqr", KiboDebug = true };
        var options = new GameOptions { Width = 1080, Height = 1920, Seed = 3, Headless = true, DataDir = dir };
        try
        {
            using var runner = GameRunner.Start(options, settings, new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = dir }, logger);
            Assert.True(runner.Host.StepUntil(() => runner.Manager?.IsStarted == true, 600));
            // Thirty more frames run after the start, so whatever is logged in them is searched as
            // well.
            runner.Host.Step(30);

            var sdk = runner.Host.Scenes.PersistentScene.Find(GameScenes.KiboSdkObjectName)?.GetComponent<KiboSdk>();
            Assert.NotNull(sdk);
            Assert.Same(KiboSdk.instance, sdk);
            Assert.True(sdk.debug);
            Assert.True(KiboBase.debug);
            Assert.Equal("http://127.0.0.1:5999/v1/rule/get", KiboSdk.RUlE_URL);
            Assert.True(FrameworkCore.Current!.IsCreated<IKiboController>());
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(settings.KiboSecret, StringComparison.Ordinal));
        }
        finally
        {
            // The runner is declared inside the try block and is therefore disposed before this
            // runs. A folder that still cannot be deleted is ignored, so clean-up does not hide
            // the test's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Game = new GameFixture();
            Game.StartPlay();
            Game.DismissTutorial();
            Game.Host.StepMs(3000);
            Core = FrameworkCore.Current!;
            UI = ((GameUIController)Core.Get<IGameUI>()).UI!;
            Flight = (RewardAnimationController)Core.Get<IRewardAnimationCon>();
            Audio = (AudioController)Core.Get<IAudio>();
        }

        public GameFixture Game { get; }
        public FrameworkCore Core { get; }
        public GameUI UI { get; }
        public RewardAnimationController Flight { get; }
        public AudioController Audio { get; }

        /// <summary>
        /// Counts active objects instead of using CoinCount, which also includes coins that are not
        /// in flight.
        /// </summary>
        public int FlyingCoins()
        {
            var n = 0;
            for (var i = 0; i < Flight.CoinCount; i++)
                if (Flight.CoinAt(i).GameObject.ActiveSelf) n++;
            return n;
        }

        public bool FlySoundPlays() => Audio.ActiveSources.TryGetValue(AudioController.PPFly, out var s) && s.IsPlaying;

        /// <summary>Sets the SDK's balance, then announces a change of money as a reward screen does.</summary>
        public void Change(int balance, int money)
        {
            // The balance goes first because the event carries only the difference. With 125 and
            // 25 the button must read $1.25, the new balance, and not $0.25.
            KiboSdk.GetAchievementManager()!.SetAchievement(KiboAchievementManager.CASH_AMOUNT, balance);
            Core.Events.Raise(GameEvents.EKiboPPMoneyChange, new EKiboPPMoneyChange { Money = money }, GameEvents.Group);
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    // A credit flies its coins to the button.
    [InlineData(125, 25, 5, "$1.25")]
    // An accepted payout request lowers the figure at once, with no flight and no sound.
    [InlineData(75, -50, 0, "$0.75")]
    [InlineData(0, 0, 0, "$0.00")]
    public void ABalanceChangeShowsTheButtonWithTheNewBalanceAndOnlyACreditFlies(int balance, int money, int coins, string shown)
    {
        using var s = new Screen();
        var top = s.UI.TopInfo!;
        // The button starts hidden, so its appearance below is the work of the event, even when
        // the change is zero.
        Assert.False(top.PPBtn!.GameObject.ActiveSelf);

        s.Change(balance, money);

        Assert.True(top.PPBtn.GameObject.ActiveSelf);
        Assert.Equal(shown, top.PPNumText!.Value);
        Assert.Equal(coins, s.FlyingCoins());
        Assert.Equal(coins > 0, s.FlySoundPlays());
    }
}
