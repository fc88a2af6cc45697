using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>The entry icon's balance: its child "Amount" shows "$" and the balance every frame.</summary>
public sealed class KiboCenterIcon : Component
{
    private EngineHost? host;
    private Action? tick;
    private Text? amount;
    private int shown = int.MinValue;

    protected override void Awake()
    {
        host = EngineHost.Current;
        tick = Show;
        host?.Updates.Register(tick);
    }

    private void Show()
    {
        if (!IsActiveAndEnabled) return;
        amount ??= Transform.Find("Amount")?.GameObject.GetComponent<Text>();
        if (amount is null) return;
        // The text is rebuilt only when the balance moved: a frame of an unchanged icon allocates nothing.
        var cash = KiboCenterCanvas.Balance();
        if (cash == shown) return;
        shown = cash;
        amount.Value = "$" + KiboBase.CentToString(cash);
    }

    protected override void OnDestroy()
    {
        if (tick is not null) host?.Updates.Unregister(tick);
    }
}
