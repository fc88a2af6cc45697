using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>One day cell of the daily sign-in screen: "DAY n" on a face that shows whether the day is taken.</summary>
public sealed class ItemSign : Component
{
    /// <summary>The face of a day already taken: the money green.</summary>
    public static readonly Rgba BgSignIn = ScreenStyle.Cash;

    /// <summary>The face of a day still to come.</summary>
    public static readonly Rgba Bg2UnSignIn = ScreenStyle.PanelLight;

    public Text TxtDay { get; private set; } = null!;
    public Image ImgBg { get; private set; } = null!;

    /// <summary>The tick over a taken day's coin.</summary>
    public GameObject Done { get; private set; } = null!;

    public int Day { get; private set; }
    public bool IsSignIn { get; private set; }

    protected override void Awake()
    {
        TxtDay = DialogParts.Find<Text>(Transform, "TxtDay");
        ImgBg = DialogParts.Find<Image>(Transform, "ImgBg");
        Done = DialogParts.Find<RectTransform>(Transform, "Done").GameObject;
    }

    public void Set(int day, bool isSignIn)
    {
        Day = day;
        IsSignIn = isSignIn;
        TxtDay.Value = "DAY " + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ImgBg.Color = isSignIn ? BgSignIn : Bg2UnSignIn;
        Done.SetActive(isSignIn);
    }
}
