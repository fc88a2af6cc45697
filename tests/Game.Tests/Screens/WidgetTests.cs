/*
 * Exercises the small UI widgets, greying and press debounce on a headless host, then the load and
 * disposal cycle of a UI controller. Tests build their widgets in code with the helpers at the
 * end, change them through their public calls, and step the host so that tweens, taps and delays
 * take effect. The nested screen, controller and theme stand in for a real screen and record what
 * is called on them. Timing matters throughout: many checks sit just before or just after a tween
 * or lock ends.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Screens;
using TestSupport;

namespace Game.Tests.Screens;

public class WidgetTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingAToggleClosedEndsClosedWithTheBallLeftAndIgnoresTapsMeanwhile(bool wasClosed)
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var toggle = Toggle(canvas);
        // The toggle starts once closed and once open, as showing it closed must play out the same
        // way even when nothing changes.
        if (wasClosed) toggle.Show("SOUND", Rgba.White, Rgba.White, true);
        else toggle.Show("SOUND", Rgba.White, Rgba.White, false);
        // The first tween has to end here, or its own tap lock would blur what the second Show
        // does.
        t.Host.StepMs(400);
        var clicks = 0;
        toggle.AddHandler(() => clicks++);

        toggle.Show("SOUND", Rgba.White, Rgba.White, true);
        var screenPoint = toggle.M_Self!.RectTransform.ScreenRect.Center;
        t.Backend.Pointer.Tap(screenPoint);
        // At 200 ms the toggle is still moving and must drop the tap; the 200 ms that follow bring
        // it to rest.
        t.Host.StepMs(200);
        Assert.Equal(0, clicks);
        Assert.False(toggle.M_Self.Interactable);

        t.Host.StepMs(200);
        // The ball rests at -36 when closed and at +36 when open.
        Assert.Equal(-36f, toggle.M_Ball!.Transform.LocalPosition.X, 3);
        Assert.True(toggle.M_Close!.Enabled);
        Assert.False(toggle.M_Open!.Enabled);
        Assert.True(toggle.M_Self.Interactable);
        Assert.Equal("SOUND", toggle.M_Text!.Value);
        // The same point is tapped again, which shows that the earlier tap was refused because of
        // the lock and not because it missed the button.
        t.Backend.Pointer.Tap(screenPoint);
        t.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AToggleFlippedBackBeforeItsTweenEndsSettlesOnTheLastCall()
    {
        using var t = new TestHost();
        var toggle = Toggle(Canvas());
        toggle.Show("SOUND", Rgba.White, Rgba.White, true);
        // 100 ms is well inside the movement, so the second call has to take over from a tween
        // that is still running.
        t.Host.StepMs(100);
        toggle.Show("SOUND", Rgba.White, Rgba.White, false);
        // This is long enough for the first tween to have ended too; had it survived, it could
        // have pulled the ball back towards -36.
        t.Host.StepMs(500);
        Assert.Equal(36f, toggle.M_Ball!.Transform.LocalPosition.X, 3);
        Assert.True(toggle.M_Open!.Enabled);
        Assert.False(toggle.M_Close!.Enabled);
        Assert.True(toggle.M_Self!.Interactable);
    }

    [Fact]
    public void UnlockingAPointTwiceStartsOnePulseAndLockingStopsIt()
    {
        using var t = new TestHost();
        var point = Lock(Canvas());
        var runner = Tweens.For(t.Host);
        point.Unlock(false);
        t.Host.Step();
        // The count after the first unlock serves as the baseline, so the test does not depend on
        // how many tweens make up one pulse.
        var running = runner.ActiveCount;
        point.Unlock(false);
        t.Host.Step();
        Assert.Equal(running, runner.ActiveCount);
        Assert.True(point.IsPulsing);
        Assert.True(point.M_Self!.Enabled);
        Assert.False(point.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.True(point.Transform.Find("Unlock")!.GameObject.ActiveSelf);
        // Endless: still pulsing long after one period.
        t.Host.StepMs(2500);
        Assert.True(point.IsPulsing);

        point.Lock();
        t.Host.Step();
        Assert.False(point.IsPulsing);
        Assert.False(point.M_Self.Enabled);
        // The pulse works on the scale, so stopping it midway must also put the icon back to its
        // normal size.
        Assert.Equal(Vec3.One, point.Transform.Find("Unlock")!.LocalScale);
        Assert.True(point.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.False(point.Transform.Find("Unlock")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AClaimedPointDoesNotPulseAndTheIconFollowsTheRewardKind()
    {
        using var t = new TestHost();
        var point = Lock(Canvas());
        point.PropIcon = new Texture("prop", 8, 8, 1);
        point.PPIcon = new Texture("pp", 8, 8, 2);
        // True marks the reward as already claimed: the point is unlocked, but neither pulses nor
        // takes presses.
        point.Unlock(true);
        Assert.False(point.IsPulsing);
        Assert.False(point.M_Self!.Enabled);
        point.IconSet(true);
        Assert.Same(point.PPIcon, point.M_Icon!.Sprite);
        point.IconSet(false);
        Assert.Same(point.PropIcon, point.M_Icon.Sprite);
        point.Show("LV 5");
        Assert.Equal("LV 5", point.M_Text!.Value);
    }

    [Fact]
    public void GreyingAButtonStopsItsTapsAndUngreyingBringsThemBack()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var sprites = new List<SpriteDraw>();
        // Collects the sprites the backend draws, so greying is checked on the drawn output and
        // not just on component state.
        t.Backend.OnSprite = s => sprites.Add(s);
        var button = Button(canvas, "PauseBtn");
        var clicks = 0;
        button.OnClickEvent.AddListener(() => clicks++);
        var at = button.RectTransform.ScreenRect.Center;

        // The flag means "usable": false greys the button out and true restores it.
        UIExtend.SetGray(button, false);
        t.Backend.Pointer.Tap(at);
        // Sprites drawn before the change are dropped, so the check below sees just the frames
        // that follow it.
        sprites.Clear();
        t.Host.Step(3);
        Assert.Equal(0, clicks);
        Assert.All(sprites, s => Assert.True(s.Grayscale));

        UIExtend.SetGray(button, true);
        t.Backend.Pointer.Tap(at);
        sprites.Clear();
        t.Host.Step(3);
        // One click and not two: the tap made while the button was grey is lost, not kept for
        // later.
        Assert.Equal(1, clicks);
        Assert.All(sprites, s => Assert.False(s.Grayscale));
    }

    [Fact]
    public void AGreyedImageStopsCatchingThePointer()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        // The image is stretched over its parent canvas, so it would catch the tap below if it
        // were still a raycast target.
        var image = RectTransform.Create("Cover", canvas.Transform).Stretch().GameObject.AddComponent<Image>();
        UIExtend.SetGray(image, false);
        Assert.False(image.RaycastTarget);
        Assert.Equal(EffectMode.Grayscale, image.GameObject.GetComponent<UIEffect>()!.EffectMode);
        t.Backend.Pointer.Tap(new Vec2(500, 500));
        var consumed = false;
        // The result is gathered over the frames with |=, so a tap consumed in one frame is not
        // hidden by the next.
        t.Host.Updates.Register(() => consumed |= t.Host.Pointer.IsConsumed);
        t.Host.Step(2);
        Assert.False(consumed);
    }

    [Fact]
    public void TheDebounceLocksTheButtonFor333MsAroundTheEvents()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var widget = Button(canvas, "ReturnBtn").GameObject.AddComponent<SimpleButton>();
        var raised = 0;
        // The task is not awaited, as the host must be stepped for its delay to pass. The event is
        // raised before the call returns, hence the count of 1 straight away.
        var press = ButtonDebounce.Press(widget, null, () => raised++);
        Assert.Equal(1, raised);
        Assert.False(widget.M_Self!.Enabled);
        t.Host.StepMs(300);
        Assert.False(widget.M_Self.Enabled);
        // The total is now 350 ms, just past the 333 ms lock; the check at 300 ms fell just short
        // of it.
        t.Host.StepMs(50);
        Assert.True(press.IsCompleted);
        Assert.True(widget.M_Self.Enabled);
    }

    [Fact]
    public void AControllerLoadsItsTemplateHiddenAndDisposesEverything()
    {
        using var t = new TestHost();
        var loader = new AssetLoader(t.Backend, t.DataDir);
        GameObject? made = null;
        // The template is a factory that builds the screen under the given parent, so no prefab
        // file is needed. The object is kept in a local, because the controller drops its UI on
        // disposal.
        loader.RegisterTemplate(TestScreenController.Key, parent =>
        {
            var rt = RectTransform.Create("TestUI", parent);
            rt.GameObject.AddComponent<Engine.UI.Canvas>();
            rt.GameObject.AddComponent<TestScreen>();
            made = rt.GameObject;
            return rt.GameObject;
        });
        var theme = new RecordingTheme();
        var controller = new TestScreenController(loader, theme);
        var load = controller.PreLoad(false);
        Assert.True(t.Host.StepUntil(() => load.IsCompleted, 10));
        Assert.NotNull(controller.UI);
        Assert.False(made!.ActiveSelf);
        // The exact list shows that each colour was applied once, with the positive one first.
        Assert.Equal(["positive", "negative"], controller.UI.Calls);
        Assert.Equal(SortingLayers.UI, made.GetComponent<Engine.UI.Canvas>()!.SortingLayerName);
        // One positive and one negative registration, both made by ListenToTheme in the
        // controller's constructor.
        Assert.Equal(2, theme.Listeners);

        controller.Dispose();
        Assert.True(made.IsDestroyed);
        Assert.Null(controller.UI);
        Assert.Equal(0, theme.Listeners);
    }

    /// <summary>
    /// Notes the order of the colour calls and ignores the colours themselves.
    /// </summary>
    private sealed class TestScreen : BaseUI
    {
        public List<string> Calls { get; } = [];
        public override void SetPositive(Rgba color) => Calls.Add("positive");
        public override void SetNegative(Rgba color) => Calls.Add("negative");
    }

    private sealed class TestScreenController : UIController<TestScreen>, IUI
    {
        public const string Key = "Assets/Asset/Prefab/UI/TestUI.prefab";
        private readonly ITheme _theme;

        public TestScreenController(IAssetLoader vfs, ITheme theme)
        {
            Vfs = vfs;
            _theme = theme;
            ListenToTheme(theme);
        }

        public async Task PreLoad(bool visible)
        {
            // UI is null until the load has finished, so the camera and colours can be set only
            // after this await.
            await LoadUI(Key, visible);
            var cam = new GameObject("UI Camera").AddComponent<Camera>();
            UI!.SetCamera(cam);
            ApplyColours(_theme, positive: true, negative: true);
        }
    }

    /// <summary>
    /// Keeps a net count of registrations and discards the callbacks, so it cannot tell which one
    /// was removed. Zero means that registrations and removals balance.
    /// </summary>
    private sealed class RecordingTheme : ITheme
    {
        public int Listeners { get; private set; }
        public Rgba GetPositivesColor() => Rgba.White;
        public Rgba GetNegativesColor() => Rgba.White;
        public void RegisterPositive(Action<Rgba> cb) => Listeners++;
        public void RegisterNegative(Action<Rgba> cb) => Listeners++;
        public void RemovePositive(Action<Rgba> cb) => Listeners--;
        public void RemoveNegative(Action<Rgba> cb) => Listeners--;
    }

    private static RectTransform Canvas()
    {
        var rt = RectTransform.Create("TestCanvas");
        rt.GameObject.AddComponent<Engine.UI.Canvas>();
        rt.GameObject.AddComponent<CanvasScaler>();
        return rt;
    }

    /// <summary>
    /// The Image gives the button something to draw and a surface for the pointer to hit, and the
    /// size keeps its centre easy to tap.
    /// </summary>
    private static Button Button(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = new Vec2(300, 120);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    private static Image Child(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vec2(40, 40);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Icon and Text sit directly under the button, while Close, Open and Ball sit under the Toggle
    /// child. The component is added last, so these parts are in place when it looks for them.
    /// </summary>
    private static SimpleToggle Toggle(RectTransform canvas)
    {
        var b = Button(canvas, "SoundBtn");
        Child(b.Transform, "Icon");
        RectTransform.Create("Text", b.Transform).GameObject.AddComponent<Text>();
        var track = RectTransform.Create("Toggle", b.Transform);
        Child(track.Transform, "Close");
        Child(track.Transform, "Open");
        Child(track.Transform, "Ball");
        return b.GameObject.AddComponent<SimpleToggle>();
    }

    /// <summary>
    /// Unlike the toggle, the four named parts all sit directly under the button; the tests look up
    /// Lock and Unlock there by name.
    /// </summary>
    private static SimpleLock Lock(RectTransform canvas)
    {
        var b = Button(canvas, "Point1");
        Child(b.Transform, "Lock");
        Child(b.Transform, "Unlock");
        Child(b.Transform, "Icon");
        RectTransform.Create("Text", b.Transform).GameObject.AddComponent<Text>();
        return b.GameObject.AddComponent<SimpleLock>();
    }
}
