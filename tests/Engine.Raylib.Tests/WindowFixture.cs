using Engine.Backends;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>A small window with the shipped fonts, opened once when a display is there.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;

    public WindowFixture()
    {
        if (!RaylibBackend.HasDisplay()) return;
        Backend = new RaylibBackend();
        // The bold face is got ready while the window opens, as the game's font is; the regular one is not.
        var bold = Path.Combine(AssetRoot, "fonts", "Comfortaa-Bold.ttf");
        Backend.Open(new WindowOptions { Title = "Engine.Raylib tests", Width = Width, Height = Height, TargetFps = 0, AssetRoot = AssetRoot, Fonts = [bold] });
        Bold = Backend.LoadFont("bold", bold);
        Regular = Backend.LoadFont("regular", Path.Combine(AssetRoot, "fonts", "Comfortaa-Regular.ttf"));
    }

    /// <summary>The shipped fonts, copied beside the tests as the game copies them beside itself.</summary>
    public static string AssetRoot { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The open window, or null with no display.</summary>
    public RaylibBackend? Backend { get; }
    public Font? Bold { get; }
    public Font? Regular { get; }

    public RaylibBackend Window
    {
        get
        {
            Skip.If(Backend is null, "no display");
            return Backend!;
        }
    }

    /// <summary>Draws one frame and returns a screenshot of it taken after the frame ended.</summary>
    public ScreenPicture Draw(Rgba clear, Action<RaylibBackend> draw)
    {
        var w = Window;
        w.BeginDraw(clear);
        draw(w);
        w.EndDraw();
        return Shot();
    }

    /// <summary>A screenshot of the last frame shown.</summary>
    public ScreenPicture Shot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"raylib-test-{Guid.NewGuid():N}.png");
        Assert.True(Window.SaveScreenshot(path), "the screenshot was not saved");
        return ScreenPicture.Load(path);
    }

    public void Dispose() => Backend?.Dispose();
}
