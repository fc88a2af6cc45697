using Engine.SceneGraph;

namespace Game.Screens;

/// <summary>
/// The corner badge of a prop button: "FREE" while the profile holds a free charge, otherwise a small "AD"
/// mark, since pressing then offers a rewarded video.
/// </summary>
public sealed class PropBadge : Component
{
    public const string FreeName = "FreeBadge";
    public const string AdName = "AdBadge";

    private GameObject? _free;
    private GameObject? _ad;

    /// <summary>The free-use badge (child "FreeBadge").</summary>
    public GameObject? Free => _free ??= Transform.Find(FreeName)?.GameObject;

    /// <summary>The video mark (child "AdBadge").</summary>
    public GameObject? Ad => _ad ??= Transform.Find(AdName)?.GameObject;

    public void Show(bool free)
    {
        Free?.SetActive(free);
        Ad?.SetActive(!free);
    }
}
