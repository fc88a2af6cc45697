using Engine.Core;
using Engine.Mathematics;

namespace Game.App;

/// <summary>
/// The board's row count, the top-area offset and the screen type, worked out once from the window's
/// pixel size.
/// </summary>
public static class AdapScreenHelper
{
    private static bool _computed;
    private static Vec2 _topMove;
    private static int _row = ConstGame.Row;
    private static ScreenType _screenType;

    /// <summary>Offset of the game screen's top area: (0, −70) on screens taller than 2:1.</summary>
    public static Vec2 TopMove { get { EnsureComputed(); return _topMove; } }

    /// <summary>Number of board rows, 5 to 8.</summary>
    public static int Row { get { EnsureComputed(); return _row; } }

    public static ScreenType ScreenType { get { EnsureComputed(); return _screenType; } }

    /// <summary>The three values for a screen of the given pixel size; touches no state.</summary>
    public static (Vec2 TopMove, int Row, ScreenType ScreenType) Compute(int height, int width)
    {
        // A zero or negative size (a window not open yet) would make the ratio NaN or infinite.
        if (height <= 0 || width <= 0)
        {
            height = (int)ConstGame.RefrenceScreenHeight;
            width = (int)ConstGame.RefrenceScreenWidth;
        }

        float ratio = (float)height / width;
        var topMove = ratio > 2.0f ? new Vec2(0, -70) : Vec2.Zero;
        float a = ratio - 1.7777778f;
        var type = a > 0.01f ? ScreenType.EMoreHeight
            : a < -0.01f ? ScreenType.EMoreWidth
            : ScreenType.ERefrence;
        int row = (int)Math.Clamp((a + 1f) * 7f, 5f, 8f);
        return (topMove, row, type);
    }

    /// <summary>Fixes the values from a known size; start-up calls this once the window is open.</summary>
    internal static void Init(int height, int width)
    {
        (_topMove, _row, _screenType) = Compute(height, width);
        _computed = true;
    }

    /// <summary>Forgets the values so that the next read works them out again.</summary>
    internal static void Reset()
    {
        _computed = false;
        _topMove = Vec2.Zero;
        _row = ConstGame.Row;
        _screenType = ScreenType.ERefrence;
    }

    private static void EnsureComputed()
    {
        if (_computed) return;
        var backend = EngineHost.Current?.Backend;
        if (backend is null)
        {
            // No window to measure yet: answer for the reference screen, but measure on a later read.
            (_topMove, _row, _screenType) = Compute(0, 0);
            return;
        }
        Init(backend.ScreenHeight, backend.ScreenWidth);
    }
}
