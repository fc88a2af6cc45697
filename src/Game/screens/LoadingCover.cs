using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using static Game.Screens.StartScreenParts;

namespace Game.Screens;

/// <summary>
/// The cover over the first frames of the game scene: the game's name on the board's night blue and three
/// dots that pulse while it is opaque. Loading is done once the cover starts to fade: the dots come to rest
/// and stop for good, and the cover fades as one picture (where the window can draw one).
/// </summary>
public sealed class LoadingCover : Component
{
    public const string ObjectName = "Loading";

    /// <summary>Above every screen of the game; only the stand-in ads' overlays (order 30000) lie higher.</summary>
    public const int SortingOrder = 20_000;

    private const float DotPeriod = 0.9f;
    private const float DotLag = 0.15f;
    private const float RestAlpha = 0.35f;

    private readonly Image[] _dots = new Image[3];
    private Action? _tick;
    private EngineHost? _host;
    private CanvasGroup? _group;

    /// <summary>True while the dots are animated.</summary>
    public bool IsAnimating => _tick is not null;

    /// <summary>Builds the cover's object in the scene being built.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var root = Canvas(ObjectName, parent, SortingLayers.OverUI, SortingOrder);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.DrawnAsOnePicture = true;
        var bg = RectTransform.Create("Bg", root.Transform).Stretch().GameObject.AddComponent<Image>();
        bg.Color = GameScenes.Background;
        bg.CornerRadius = 0;
        // Catches every press while loading.
        bg.RaycastTarget = true;

        // Soft blobs of the tile colours behind the name, as the board's background has.
        Circle(root.Transform, "Blob1", -330, 520, 520, Utils.ConvertNodeColor(6).WithAlpha(0.10f));
        Circle(root.Transform, "Blob2", 360, -420, 620, Utils.ConvertNodeColor(8).WithAlpha(0.09f));
        Circle(root.Transform, "Blob3", 250, 380, 260, Utils.ConvertNodeColor(0).WithAlpha(0.07f));

        var logo = Box(root.Transform, "Logo", 0, 120, 900, 560).Transform;
        var name = GameInfo.Title.Split(' ');
        var word = name[0].ToUpperInvariant();
        Label(logo, "Title", 0, 170, 860, 160, word, 150, ScreenStyle.TextLight).Outline = 5;
        // The number of the name as four tiles: 2 0 4 8 in the colours of 2, 4, 8 and 16.
        var digits = name.Length > 1 ? name[1] : "2048";
        const float size = 170;
        const float pitch = 190;
        for (var i = 0; i < digits.Length; i++)
        {
            var x = (i - (digits.Length - 1) * 0.5f) * pitch;
            var tile = Tile(logo, "Tile" + i, x, -60, size, i + 1);
            var text = tile.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            text.Value = digits[i].ToString();
            text.FontSize = size * 0.6f;
            tile.Rotation = (i % 2 == 0 ? 1 : -1) * 4;
        }
        Label(logo, "Tagline", 0, -240, 860, 60, "drag · link · merge", 44, ScreenStyle.TextMuted);

        var indicator = Box(root.Transform, "Indicator", 0, -560, 200, 60).Transform;
        var cover = root.GameObject.AddComponent<LoadingCover>();
        for (var i = 0; i < cover._dots.Length; i++)
            cover._dots[i] = Circle(indicator, "Dot" + (i + 1), (i - 1) * 56, 0, 30, ScreenStyle.Accent);
        Label(root.Transform, "Text", 0, -630, 600, 60, "LOADING", 34, ScreenStyle.TextMuted);
        return root.GameObject;
    }

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>();
        _host = EngineHost.Current;
        if (_host is null || _group is null) return;
        _tick = Tick;
        _host.Updates.Register(_tick);
        Tick();
    }

    private void Tick()
    {
        if (_group is null || _host is null) return;
        if (_group.Alpha < 1)
        {
            foreach (var dot in _dots)
            {
                if (dot is null) continue;
                dot.Alpha = RestAlpha;
                dot.RectTransform.LocalScale = Vec3.One;
            }
            Stop();
            return;
        }
        var t = (float)_host.Clock.Time;
        for (var i = 0; i < _dots.Length; i++)
        {
            // A bump that travels along the dots.
            var phase = ((t - i * DotLag) % DotPeriod + DotPeriod) % DotPeriod / DotPeriod;
            var bump = MathF.Max(0, MathF.Sin(phase * MathF.PI * 2));
            var dot = _dots[i];
            if (dot is null) continue;
            dot.Alpha = RestAlpha + (1 - RestAlpha) * bump;
            var s = 1f + 0.35f * bump;
            dot.RectTransform.LocalScale = new Vec3(s, s, 1);
        }
    }

    private void Stop()
    {
        if (_tick is not null) _host?.Updates.Unregister(_tick);
        _tick = null;
    }

    protected override void OnDestroy() => Stop();
}
