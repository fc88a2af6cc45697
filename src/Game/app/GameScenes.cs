using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Services;
using Game.Screens;
using KiboNS;

namespace Game.App;

/// <summary>Builds the boot scene (index 0) and the game scene (index 1) in code.</summary>
public static class GameScenes
{
    public static readonly Rgba Background = Rgba.FromHex("#1d2238");

    /// <summary>The name of the boot scene's object that carries the cash-out SDK.</summary>
    public const string KiboSdkObjectName = "KiboSdk";

    /// <summary>The name of the boot scene's object that carries the SDK's own screens in "sdk" mode.</summary>
    public const string KiboUIObjectName = "KiboUI";

    public static void Register(EngineHost host, GameSettings settings, Func<IReadOnlyList<IServiceModule>> providers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        host.Scenes.Register(0, "Boot", _ =>
        {
            // The SDK object survives the scene load, like Boot; its settings are in place before it wakes.
            new GameObject(KiboSdkObjectName).AddComponent(new KiboSdk
            {
                settings = new KiboSettings { BaseAddress = settings.CashOutBaseUrl, Secret = settings.KiboSecret },
                debug = settings.KiboDebug,
            });
            // Its screens then stand in for the game's reward screens; the cash reward controller hands it to the SDK.
            if (settings.UsesSdkScreens)
                new GameObject(KiboUIObjectName).AddComponent(new KiboUIImpl { centerCanvasType = settings.SdkCenterType });
            var go = new GameObject("Boot");
            go.AddComponent(new Boot { Providers = providers });
        });
        host.Scenes.Register(Boot.GameSceneIndex, "Game", _ =>
        {
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vec3(4.5f, 6.3f, -10f);
            var main = cam.AddComponent<Camera>();
            main.OrthographicSize = 9.6f;
            main.BackgroundColor = Background;
            host.Render.MainCamera = main;
            // The desktop's vibration: a short nudge of the view.
            cam.AddComponent<Game.View.BoardNudge>();

            var ui = new GameObject(CameraController.UICameraName);
            var uiCam = ui.AddComponent<Camera>();
            uiCam.OrthographicSize = 9.6f;

            // Covers the first frames until the main screen has loaded.
            LoadingCover.Build();

            var gm = new GameObject("GameManager");
            gm.AddComponent<GameManager>();
        });
    }
}
