using Engine.SceneGraph;

namespace KiboNS;

/// <summary>The part of the centre that differs between its variants.</summary>
public abstract class KiboCenterCanvasInterface : Component
{
    /// <summary>Rebuilds the variant for the current balance and configuration, and shows it.</summary>
    public abstract void Init(KiboCenterCanvas kiboCenterCanvas, KiboConfig kiboConfig);

    /// <summary>Called just before the form opens.</summary>
    public abstract void BeforeShowKiboPanel();

    /// <summary>The item the player is cashing out.</summary>
    public abstract KiboItem GetSubmitItem();

    /// <summary>Shows the current balance.</summary>
    public abstract void UpdateAmount();
}
