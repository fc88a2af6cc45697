using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Tweening;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// "NEW BEST!" on the main screen: pops in under the score when a game first passes the previous best, stays a
/// moment, fades out and hides itself. Hidden the rest of the time, so it never covers the level bar for long.
/// </summary>
public sealed class NewBestBanner : Component
{
    public const string Label = "NEW BEST!";
    public const int PopMs = 250;
    public const int ShowMs = 1800;
    public const int FadeMs = 400;
    public const float PopFrom = 0.4f;

    private CanvasGroup _group = null!;
    private Text _text = null!;
    // Counts showings, so the end of an earlier one does not hide a later one.
    private int _showing;

    public Text Text => _text;

    protected override void Awake()
    {
        _group = GameObject.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException("The new-best banner needs its canvas group.");
        _text = DialogParts.Find<Text>(Transform, "Text");
    }

    /// <summary>Pops the banner in, holds it, fades it out and hides it; a second call restarts the showing.</summary>
    public async Task Show()
    {
        var showing = ++_showing;
        var t = Transform;
        t.DoKill();
        _group.DoKill();
        GameObject.SetActive(true);
        _group.Alpha = 1;
        t.LocalScale = new Vec3(PopFrom, PopFrom, 1);
        _ = t.DoScale(1f, PopMs / 1000f).SetEase(Ease.OutBack);
        await Wait.Delay(PopMs + ShowMs);
        if (IsDestroyed || showing != _showing) return;
        _ = _group.DoFade(0f, FadeMs / 1000f);
        await Wait.Delay(FadeMs);
        if (!IsDestroyed && showing == _showing) GameObject.SetActive(false);
    }
}
