using Game.App;

namespace Game.Tests.Screens;

public class CameraControllerTests
{
    [Theory]
    // 16:9: 9.6 whatever the board, 0.7 above its centre.
    [InlineData(1080, 1920, 7, 0.7f, 9.6f)]
    [InlineData(1080, 1920, 5, 0.7f, 9.6f)]
    [InlineData(540, 960, 8, 0.7f, 9.6f)]
    // Taller: the board's width fills the screen's width; 1.1 above its centre.
    [InlineData(1080, 2340, 8, 1.1f, 10f * 0.5f * 2340f / 1080f)]
    [InlineData(1080, 2160, 8, 1.1f, 10f)]
    // Wider: sized from the board's height, 0.7 above its centre.
    [InlineData(1200, 1920, 5, 0.7f, 10f * 8f / 9f)]
    [InlineData(1536, 2048, 5, 0.7f, 10f * 8f / 9f)]
    public void InitPlacesAndSizesTheMainCameraForTheScreenShape(int width, int height, int rows, float above, float size)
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
        Assert.True(seen.X <= slack && seen.X + seen.Width >= ConstGame.Column * ConstGame.NodeWidth - slack, $"columns cut off: {seen}");
        Assert.True(seen.Y <= slack && seen.Y + seen.Height >= rows * ConstGame.NodeHeight - slack, $"rows cut off: {seen}");
    }
}
