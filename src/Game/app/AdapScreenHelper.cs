using Engine.Core;
using Engine.Mathematics;

namespace Game.App;

/// <summary>
/// The board's row count, the top-area offset and the screen type, worked out once per host from its
/// window's pixel size. The static members read the values of the host running on this thread.
/// </summary>
public static class AdapScreenHelper
{
    /// <summary>One host's values, measured on its first read or fixed by <see cref="Init(EngineHost)"/>.</summary>
    private sealed class Values
    {
        public bool Computed;
        public Vec2 TopMove;
        public int Row = ConstGame.Row;
        public ScreenType ScreenType;
    }

    /// <summary>Offset of the game screen's top area: (0, −70) on screens taller than 2:1.</summary>
    public static Vec2 TopMove => Current().TopMove;

    /// <summary>Number of board rows, 5 to 8.</summary>
    public static int Row => Current().Row;

    public static ScreenType ScreenType => Current().ScreenType;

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

    /// <summary>Fixes host's values from its window; start-up calls this once the window is open.</summary>
    internal static void Init(EngineHost host) => Init(host, host.Backend.ScreenHeight, host.Backend.ScreenWidth);

    /// <summary>Fixes host's values from a known size.</summary>
    internal static void Init(EngineHost host, int height, int width)
    {
        ArgumentNullException.ThrowIfNull(host);
        var v = host.Locals.Get<Values>();
        (v.TopMove, v.Row, v.ScreenType) = Compute(height, width);
        v.Computed = true;
    }

    private static Values Current()
    {
        if (EngineHost.Current is not { } host)
        {
            // No window to measure: answer for the reference screen.
            var reference = new Values();
            (reference.TopMove, reference.Row, reference.ScreenType) = Compute(0, 0);
            return reference;
        }
        var v = host.Locals.Get<Values>();
        if (!v.Computed) Init(host);
        return v;
    }
}
