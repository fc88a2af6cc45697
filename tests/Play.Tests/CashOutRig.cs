using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.App;
using Game.Board;
using Game.Board.Handlers;
using Game.Plugins;
using Game.Progress;
using Game.Rewards;
using Game.Screens;
using Hoplon;
using KiboNS;
using TestSupport;

namespace Play.Tests;

/// <summary>
/// The whole game, headless, with the cash-out SDK pointed at a real server: a player's taps on the reward
/// screens, drags of chains the board really has, typing into the account screen, and waits for the
/// server's answers that let the web client finish instead of running the frame clock ahead.
/// </summary>
internal sealed class CashOutRig : IDisposable
{
    public const string Account = "cash.out@example.com";
    public const string Email = "player@example.com";

    // Bounds on waiting for a real process over loopback, not expectations of speed.
    private static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(60);

    /// <param name="baseAddress">The server the game's SDK talks to.</param>
    /// <param name="veteran">A profile past the tutorial and signed in today, so that no screen covers the main screen.</param>
    /// <param name="adjust">Changes the rig's game settings before the game starts.</param>
    public CashOutRig(string baseAddress, bool veteran = false, bool debug = false, Func<GameSettings, GameSettings>? adjust = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cashout-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (veteran)
        {
            // Tomorrow's midnight: a run that crosses midnight still counts as signed in.
            SavedGame.Write(dir, null, profile: g =>
            {
                g.SignInDays = 1;
                g.SignInTime = TimeHelper.GetLocalDayZero(true) + TimeHelper.SEC_DAY;
            });
        }
        // The attribution soon after start, and a short rewarded video.
        var ads = Path.Combine(dir, "ads-cashout.json");
        File.WriteAllText(ads, """{"attributionDelay": 0.1, "rewardedCountdown": 0.5}""");
        var settings = new GameSettings
        {
            CashOutBaseUrl = baseAddress,
            KiboSecret = CashOutServerProcess.Secret,
            KiboDebug = debug,
            AdsConfigFile = ads,
        };
        Game = new GameFixture(dataDir: dir, settings: adjust is null ? settings : adjust(settings));
        Game.StartPlay();
    }

    public GameFixture Game { get; }
    public EngineHost Host => Game.Host;
    public FrameworkCore Core => FrameworkCore.Current!;
    public PPUIController PP => (PPUIController)Core.Get<IPPUI>();
    public PPCollectUI Collect => PP.UI!;
    public PPLoginUI Login => PP.LoginUI!;
    public PPCashOutUI CashOut => PP.CashOutUI!;
    public TopInfo Top => ((GameUIController)Core.Get<IGameUI>()).UI!.TopInfo!;
    public HoplonAd Ad => HoplonAd.For(Host);

    public int Balance => KiboSdk.GetAchievementManager()!.GetCash();
    public string StoredReviewIds => KiboStore.GetString(KiboAchievementManager.REVIEW_ID, "");
    public string DeviceId => KiboSdk.GetInitInfo().deviceId;

    /// <summary>Steps until the SDK has opened or closed for the run; its requests are answered between frames.</summary>
    public void WaitForSdk(string serverOutput)
    {
        Assert.True(StepWithAnswers(() => KiboSdk.kiboStatus is KiboStatus.KIBO_OPEN or KiboStatus.KIBO_CLOSE, 1200),
            "the SDK neither opened nor closed; server log:\n" + serverOutput);
        Assert.True(KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN, "the SDK closed; server log:\n" + serverOutput);
        Host.Step(2);
    }

    /// <summary>
    /// Steps frames until condition holds, waiting before each for the web client's answers: a real
    /// request takes real time, and the frame clock must not race past the screens' own time-outs meanwhile.
    /// </summary>
    public bool StepWithAnswers(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Assert.True(Host.Web.WaitForAnswers(AnswerBound), "a request got no answer, not even a failure");
            Host.Step();
        }
        return condition();
    }

    /// <summary>Taps the button's centre as a player would, after checking that the tap reaches it; the pop-in tweens have ended by then.</summary>
    public void Tap(Selectable button)
    {
        Host.StepMs(400);
        var at = button.RectTransform.ScreenRect.Center;
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not shown");
        Assert.Same(button, UISystem.HandlerOf(Host.UI.Raycast(at)));
        Game.Backend.Pointer.Tap(at);
        Host.Step(3);
    }

    public void Tap(SimpleButton button) => Tap(button.M_Self!);

    /// <summary>Signs in today from the daily screen, as a new player does when it opens over the tutorial.</summary>
    public void SignIn()
    {
        Game.DismissTutorial();
        Assert.True(PP.IsOpen(nameof(PPSignInUI)), "the daily sign-in did not open with the SDK");
        Tap(PP.SignInUI!.BtnCollect);
    }

    /// <summary>Opens the cash-out screen from the main screen's cash button, then the account screen from PayPal.</summary>
    public void OpenAccountScreen()
    {
        Tap(Top.PPBtn!);
        Assert.True(PP.IsOpen(nameof(PPCashOutUI)));
        // The opening asks for the player's payout requests; that look-up ends before a test changes the server.
        Assert.True(StepWithAnswers(() => !Core.Get<IPayoutRequests>().Refreshing), "the opening's look-up did not end");
        Assert.True(CashOut.CanCashOut, "the cash-out buttons are grey at a balance of " + Balance);
        Tap(CashOut.BtnPPCashOut);
        Assert.False(PP.IsOpen(nameof(PPCashOutUI)));
        Assert.True(PP.IsOpen(nameof(PPLoginUI)));
    }

    /// <summary>Types both fields through the keyboard: a tap into the account field, Tab to the e-mail field.</summary>
    public void FillIn(string account = Account, string email = Email)
    {
        Tap(Login.InputAccount);
        Assert.True(Login.InputAccount.IsFocused);
        var keys = Game.Backend.Keyboard;
        keys.Type(account);
        keys.Press(Key.Tab);
        keys.Type(email);
        Host.Step(3);
        Assert.Equal(account, Login.InputAccount.Text);
        Assert.Equal(email, Login.InputEmail.Text);
    }

    /// <summary>The frame clock's time in the frame the submit button was last pressed.</summary>
    public double SubmittedAt { get; private set; }

    /// <summary>Presses the submit button; the request is out when this returns.</summary>
    public void Submit()
    {
        // Seen in the click itself: a refused connection may answer before the frame ends.
        bool? sent = null;
        void Clicked()
        {
            sent = Login.IsWaiting && Login.Mask.ActiveSelf;
            SubmittedAt = Host.Clock.Time;
        }
        var button = Login.BtnSure.M_Self!;
        button.OnClickEvent.AddListener(Clicked);
        try
        {
            Tap(button);
        }
        finally
        {
            button.OnClickEvent.RemoveListener(Clicked);
        }
        Assert.True(sent == true, "the submission did not go out: " + Login.TxtMsg.Value);
    }

    /// <summary>Steps until the account screen has shown the answer; returns its message.</summary>
    public string AwaitAnswer()
    {
        Assert.True(StepWithAnswers(() => !Login.IsWaiting), "the account screen is still waiting");
        Host.StepMs(PPLoginUI.MessageMs + 100);
        Assert.True(Login.ContainerMsg.ActiveSelf);
        Assert.False(Login.Mask.ActiveSelf);
        return Login.TxtMsg.Value;
    }

    /// <summary>Presses the message box's OK and lets its close run.</summary>
    public void PressOk()
    {
        Tap(Login.BtnOk);
        Host.StepMs(PPLoginUI.MessageMs + 100);
        Assert.False(Login.ContainerMsg.ActiveSelf);
    }

    /// <summary>Drags a chain through its cells' centres and releases it; steps until the turn is over or it opened the collect screen.</summary>
    public void Merge(IReadOnlyList<CellCoord> chain)
    {
        var camera = Core.Get<ICamera>().MainCamera;
        var matrix = (IStageMatrix)Core.Get<IStage>();
        Vec2 Screen(CellCoord c) => camera.WorldToScreenPoint(matrix.GetPosition(c));
        var pointer = Game.Backend.Pointer;
        pointer.Down(Screen(chain[0]));
        Host.Step(2);
        foreach (var c in chain.Skip(1))
        {
            pointer.Move(Screen(c));
            Host.Step(2);
        }
        pointer.Up();
        Host.Step();
        var touch = (TouchController)Core.Get<ITouch>();
        var commands = (CommandController)Core.Get<ICommand>();
        Host.StepMs(100);
        Assert.True(Host.StepUntil(() => PP.IsOpen(nameof(PPCollectUI)) || (touch.IsRunning && commands.Count == 0), 600),
            "the board stayed locked after the merge");
        // The refill's last tweens.
        Host.StepMs(300);
    }

    /// <summary>
    /// A chain the board has now, by the board's own linking rule, of the given length if there is one,
    /// else the longest shorter one of at least two cells; null when nothing links.
    /// </summary>
    public CellCoord[]? FindChain(int length)
    {
        var stage = Core.Get<IStage>();
        var matrix = (IStageMatrix)stage;
        CellCoord[]? best = null;
        var path = new List<CellCoord>();

        bool Walk()
        {
            if (path.Count > (best?.Length ?? 1)) best = [.. path];
            if (path.Count == length) return true;
            var last = path[^1];
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var next = new CellCoord(last.X + dx, last.Y + dy);
                    if (next.X < 0 || next.Y < 0 || next.X >= stage.Column || next.Y >= stage.Row || path.Contains(next)) continue;
                    if (!matrix.CanConnect(path.Count, last, next)) continue;
                    path.Add(next);
                    if (Walk()) return true;
                    path.RemoveAt(path.Count - 1);
                }
            }
            return false;
        }

        for (var y = 0; y < stage.Row; y++)
        {
            for (var x = 0; x < stage.Column; x++)
            {
                path.Clear();
                path.Add(new CellCoord(x, y));
                if (Walk()) return best;
            }
        }
        return best;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>The real server on loopback serving the test configuration, which stays on disk for restarts.</summary>
    public sealed class Server : IDisposable
    {
        private readonly string _configDir;

        /// <param name="settings">Extra switches for the server.</param>
        public Server(params string[] settings)
        {
            _configDir = Path.Combine(Path.GetTempPath(), "cashout-play-config-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_configDir);
            try
            {
                Process = new CashOutServerProcess(null, ["--config", TestCashOutConfig.Write(_configDir), .. settings]);
            }
            catch
            {
                Directory.Delete(_configDir, true);
                throw;
            }
        }

        public CashOutServerProcess Process { get; }
        public string BaseAddress => Process.BaseAddress;

        /// <summary>Runs an operator command and returns its output; it must succeed.</summary>
        public string Operator(params string[] args)
        {
            var (exit, output) = Process.Operator(args);
            Assert.True(exit == 0, $"{string.Join(' ', args)} exited with {exit}: {output}");
            return output;
        }

        /// <summary>The value of one line of "reviews show ID".</summary>
        public string Shown(string reviewId, string field)
        {
            var line = Operator("reviews", "show", reviewId).Split('\n')
                .FirstOrDefault(l => l.StartsWith(field.PadRight(17) + " ", StringComparison.Ordinal));
            Assert.True(line is not null, $"reviews show {reviewId} has no {field} line");
            return line[18..].TrimEnd();
        }

        /// <summary>The rows of "reviews list" that name the device.</summary>
        public string[] RowsOf(string deviceId) =>
            Operator("reviews", "list", "--limit", "1000").Split('\n').Where(l => l.Contains(deviceId, StringComparison.Ordinal)).ToArray();

        public void Dispose()
        {
            Process.Dispose();
            try { Directory.Delete(_configDir, true); } catch (IOException) { }
        }
    }
}
