/*
 * Checks how the camera frames the board between the bands the main screen keeps at the top and
 * bottom. Init takes the board's view and sets the camera's position and orthographic size. A
 * preset framing for the screen's shape is kept where it leaves the bands free; otherwise the
 * board is fitted to the space left. The tests project the board's corners to pixels, or compare
 * the camera's world view with the board's extent.
 */
using Game.App;
using Game.Screens;

namespace Game.Tests.Screens;

public class CameraControllerTests
{
    /// <summary>
    /// Both windows have the same shape at different resolutions, so the size in world units must
    /// come out equal.
    /// </summary>
    [Theory]
    // 16:9 with a short board: the shape framing (9.6, 0.7 above the centre) already leaves the bands free.
    [InlineData(1080, 1920, 5, 0.7f, 9.6f)]
    [InlineData(540, 960, 5, 0.7f, 9.6f)]
    public void TheShapeFramingIsKeptWhereItLeavesTheMainScreenFree(int width, int height, int rows, float above, float size)
    {
        using var rig = new ScreenRig(width, height);
        var view = ScreenRig.BoardView(rows);

        rig.Camera.Init(view);

        var cam = rig.Camera.MainCamera;
        Assert.Equal(view.Center.X, cam.Transform.Position.X, 4);
        Assert.Equal(view.Center.Y + above, cam.Transform.Position.Y, 4);
        Assert.Equal(-10f, cam.Transform.Position.Z); // stays in front of the tiles
        Assert.Equal(size, cam.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(1080, 1920, 7)]
    [InlineData(540, 960, 8)]
    [InlineData(1080, 2160, 8)]
    [InlineData(1080, 2340, 8)]
    [InlineData(1200, 1920, 5)]
    [InlineData(1536, 2048, 5)]
    public void ElsewhereTheBoardIsFittedAsLargeAsItGoesCentredBetweenTheBands(int width, int height, int rows)
    {
        using var rig = new ScreenRig(width, height);
        var view = ScreenRig.BoardView(rows);

        rig.Camera.Init(view);

        var cam = rig.Camera.MainCamera;
        // Heights in pixels reserved at each edge, so the board may use only height - top -
        // bottom.
        var (top, bottom) = GameUILayout.Bands(width, height, AdapScreenHelper.TopMove);
        // The board's upper right corner, and below it the lower left. Screen Y grows downwards,
        // so the upper corner has the smaller Y.
        var upper = cam.WorldToScreenPoint(view.Center + view.Size / 2f);
        var lower = cam.WorldToScreenPoint(view.Center - view.Size / 2f);
        Assert.Equal(view.Center.X, cam.Transform.Position.X, 4);
        Assert.Equal(-10f, cam.Transform.Position.Z);
        Assert.True(upper.Y >= top - 0.5f && lower.Y <= height - bottom + 0.5f, $"board {upper.Y}..{lower.Y} reaches into the bands {top}, {bottom}");
        Assert.True(upper.X - lower.X <= width + 0.5f, "the board is wider than the window");
        // Limited by the free height or by the window's width, whichever comes first.
        var filledHeight = Math.Abs(lower.Y - upper.Y - (height - top - bottom)) < 0.5f;
        var filledWidth = Math.Abs(upper.X - lower.X - width) < 0.5f;
        Assert.True(filledHeight || filledWidth, "the board could be larger");
        // The middle of the free space, not of the window. With bands of 300 and 200 in a height
        // of 1920, the free 1420 is centred at 300 + 710 = 1010.
        Assert.Equal(top + (height - top - bottom) / 2f, (upper.Y + lower.Y) / 2f, 1);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1200, 1920)]
    [InlineData(1536, 2048)]
    public void TheWholeBoardIsInViewOnEveryScreenShape(int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        var rows = AdapScreenHelper.Row;
        rig.Camera.Init(ScreenRig.BoardView(rows));
        rig.Host.Step();

        var seen = rig.Camera.MainCamera.WorldView;
        const float slack = 1e-3f;
        // The board spans from world zero to its column count times the tile width, and the view
        // must cover both ends. The slack absorbs float rounding when an edge fits exactly.
        Assert.True(seen.X <= slack && seen.X + seen.Width >= ConstGame.Column * ConstGame.NodeWidth - slack, $"columns cut off: {seen}");
        Assert.True(seen.Y <= slack && seen.Y + seen.Height >= rows * ConstGame.NodeHeight - slack, $"rows cut off: {seen}");
    }
}
