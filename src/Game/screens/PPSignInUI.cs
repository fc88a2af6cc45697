using Engine.Assets;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.Progress;
using Game.Rewards;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The daily sign-in screen: seven day cells (the days taken so far marked) and one button that takes
/// today's reward and closes the screen.
/// </summary>
public sealed class PPSignInUI : Component
{
    public const int Days = 7;

    private readonly List<ItemSign> _items = [];
    private FrameworkCore? _core;
    private IKiboController? _kibo;
    private IGlobal? _global;
    private IAudio? _audio;

    public Button BtnCollect { get; private set; } = null!;
    public RectTransform ContainerItems { get; private set; } = null!;

    /// <summary>Builds one day cell under a parent; set by the template.</summary>
    public Template? ItemSignInPrefab { get; set; }

    /// <summary>The day cells, day 1 first; empty until the screen first shows.</summary>
    public IReadOnlyList<ItemSign> Items => _items;

    protected override void Awake()
    {
        BtnCollect = DialogParts.Find<Button>(Transform, "Panel/BtnCollect");
        ContainerItems = DialogParts.Find<RectTransform>(Transform, "Panel/ContainerItems");
        BtnCollect.OnClickEvent.AddListener(OnBtnSignIn);
        _core = FrameworkCore.Current;
        _kibo = _core?.TryGet<IKiboController>();
        _global = _core?.TryGet<IGlobal>();
        _audio = _core?.TryGet<IAudio>();
    }

    // Built once, at the first showing; later showings keep the cells as they were.
    protected override void Start()
    {
        if (ItemSignInPrefab is null) return;
        var taken = _global?.SignInDays ?? 0;
        for (var day = 1; day <= Days; day++)
        {
            var item = ItemSignInPrefab.Instantiate(ContainerItems.Transform).GetComponent<ItemSign>()!;
            item.GameObject.Name = "ItemSign" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PPTemplates.PlaceDay(item, day);
            item.Set(day, taken >= day);
            _items.Add(item);
        }
    }

    protected override void OnDestroy()
    {
        BtnCollect.OnClickEvent.RemoveAllListeners();
        _core = null;
    }

    public void OnBtnSignIn()
    {
        _audio?.PlayUIClick();
        _kibo?.ShowSign();
        _global?.SureSignIn();
        _core?.Events.Raise(GameEvents.U2GPPSignIn, new U2GPPSignIn { Open = false }, GameEvents.Group);
    }
}
