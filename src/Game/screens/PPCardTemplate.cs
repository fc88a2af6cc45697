using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using static Game.Screens.StartScreenParts;

namespace Game.Screens;

/// <summary>
/// The reward progress card, built in code: a bar with five points on it, each locked (a padlock) until
/// something unlocks it, then pulsing with its reward showing.
/// </summary>
public static class PPCardTemplate
{
    public const string Key = "Assets/Asset/Prefab/UI/PPCard.prefab";

    private const float Width = 1000;
    private const float Height = 330;
    private const float BarWidth = 860;

    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(Key, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var card = Box(parent, "PPCard", 0, 0, Width, Height);
        Rounded(card.Transform, "Shadow", 0, -ScreenStyle.ShadowOffset, Width + 8, Height + 8, ScreenStyle.Shadow, ScreenStyle.PanelRadius * Height + 4);
        Rounded(card.Transform, "Bg", 0, 0, Width, Height, ScreenStyle.Panel, ScreenStyle.PanelRadius * Height, catches: true);
        Label(card.Transform, "Title", 0, 110, 800, 70, "LEVEL REWARDS", 48, ScreenStyle.TextLight);

        var bar = Rounded(card.Transform, "Scrollbar", 0, -10, BarWidth, 30, ScreenStyle.PanelLight, 15);
        var handle = RectTransform.Create("Handle", bar.Transform);
        handle.SizeDelta = Vec2.Zero;
        var fill = handle.GameObject.AddComponent<Image>();
        fill.Color = ScreenStyle.Accent;
        fill.CornerRadius = 15;
        fill.RaycastTarget = false;
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        // A progress display, not a control: it takes no presses and keeps its colours.
        scrollbar.Interactable = false;
        scrollbar.Colors = new ColorBlock(Rgba.White, Rgba.White, Rgba.White, Rgba.White);
        scrollbar.HandleRect = handle;
        scrollbar.Size = 0;

        for (var i = 1; i <= 5; i++) Point(card.Transform, i, -BarWidth / 2 + BarWidth * i / 5f);

        card.GameObject.AddComponent<PPCard>();
        return card.GameObject;
    }

    private static void Point(Transform card, int n, float x)
    {
        var point = Circle(card, "Point" + n, x, -10, 112, ScreenStyle.PanelLight);
        point.RaycastTarget = true;
        var rim = Circle(point.Transform, "Rim", 0, 0, 112, ScreenStyle.Rim.WithAlpha(0.7f));
        rim.Shape = SpriteShape.RoundedFrame;
        rim.CornerRadius = 56;
        rim.LineWidth = 5;
        point.GameObject.AddComponent<Button>().Enabled = false;

        // Behind the reward: the glow that shows it can be claimed.
        var unlock = Circle(point.Transform, "Unlock", 0, 0, 136, ScreenStyle.Accent.WithAlpha(0.45f));
        unlock.GameObject.SetActive(false);

        // The reward: a gift box until a picture is given.
        var icon = Rounded(point.Transform, "Icon", 0, -4, 58, 50, ScreenStyle.Danger, 10);
        Rounded(icon.Transform, "Ribbon", 0, 0, 12, 50, ScreenStyle.Accent, 3);
        Rounded(icon.Transform, "Lid", 0, 28, 68, 18, ScreenStyle.Danger, 6);

        // On top while locked: a padlock over the reward.
        var lockBody = Rounded(point.Transform, "Lock", 0, -14, 56, 44, ScreenStyle.Off, 10);
        var shackle = Rounded(lockBody.Transform, "Shackle", 0, 30, 36, 40, ScreenStyle.Off, 18);
        shackle.Shape = SpriteShape.RoundedFrame;
        shackle.LineWidth = 8;
        Circle(lockBody.Transform, "Keyhole", 0, 2, 12, ScreenStyle.Panel);

        Label(point.Transform, "Text", 0, -92, 120, 50, "", 38, ScreenStyle.TextLight);
        point.GameObject.AddComponent<SimpleLock>();
    }
}
