using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace Game.App;

/// <summary>Registers the game's code templates and loads the shared font.</summary>
public static class GameAssets
{
    public const string FontKey = "Assets/Asset/fonts/Comfortaa-Bold.ttf";

    /// <summary>The font files the game loads, under an asset root: the window may get them ready as it opens.</summary>
    public static IReadOnlyList<string> FontFiles(string assetRoot) => [Path.Combine(assetRoot, FontKey[AssetLoader.KeyPrefix.Length..])];

    public static void Setup(EngineHost host, AssetLoader loader)
    {
        Screens.ScreenTemplates.Register(loader);
        Screens.GameUITemplate.Register(loader);
        Screens.DialogTemplates.Register(loader);
        Screens.StatsTemplate.Register(loader);
        View.LineTemplate.Register(loader);
        View.NodeTemplate.Register(loader);
        View.EffectTemplates.Register(loader);
        View.RewardCoinTemplate.Register(loader);
        try
        {
            host.Render.DefaultFont = loader.Load(FontKey).As<Font>();
        }
        catch (AssetNotFoundException e)
        {
            Log.Error(e.Message);
        }
    }
}
