using Engine.Core;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The loading cover that the game scene starts with: faded out once the main screen has loaded. The cover
/// belongs to the scene, so this controller neither loads nor destroys it.
/// </summary>
public sealed class LoadUIController : UIController<CanvasGroup>, ILoadUI
{
    public const float FadeSeconds = 1f;

    /// <summary>The canvas group of the scene's "Loading" object, once found.</summary>
    public CanvasGroup? LoadingCanvasGroup { get; private set; }

    /// <summary>Starts the fade and returns at once (the argument is not used).</summary>
    public Task PreLoad(bool visible)
    {
        var go = EngineHost.Current?.Scenes.ActiveScene.Find(LoadingCover.ObjectName);
        var group = go?.GetComponent<CanvasGroup>();
        if (group is null) return Task.FromException(new InvalidOperationException($"the scene has no \"{LoadingCover.ObjectName}\" object with a canvas group"));
        LoadingCanvasGroup = group;
        // Play starts while the cover fades: from now on a tap goes to the board beneath it.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.DoFade(0, FadeSeconds);
        return Task.CompletedTask;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) LoadingCanvasGroup = null;
        base.Dispose(disposing);
    }
}
