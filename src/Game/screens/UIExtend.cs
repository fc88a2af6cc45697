using Engine.UI;

namespace Game.Screens;

/// <summary>Greying out buttons and images.</summary>
public static class UIExtend
{
    /// <summary>Grey and deaf when enable is false; normal and interactable when true.</summary>
    public static void SetGray(Button button, bool enable)
    {
        ArgumentNullException.ThrowIfNull(button);
        Effect(button.GameObject).EffectMode = enable ? EffectMode.None : EffectMode.Grayscale;
        button.Interactable = enable;
    }

    /// <summary>Grey and no longer catching the pointer when enable is false.</summary>
    public static void SetGray(Image image, bool enable)
    {
        ArgumentNullException.ThrowIfNull(image);
        Effect(image.GameObject).EffectMode = enable ? EffectMode.None : EffectMode.Grayscale;
        image.RaycastTarget = enable;
    }

    private static UIEffect Effect(Engine.SceneGraph.GameObject go) => go.GetComponent<UIEffect>() ?? go.AddComponent<UIEffect>();
}
