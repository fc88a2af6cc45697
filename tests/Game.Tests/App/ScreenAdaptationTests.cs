using Engine.Mathematics;
using Game.App;

namespace Game.Tests.App;

public class ScreenAdaptationTests
{
    [Theory]
    [InlineData(1920, 1080, 7, ScreenType.ERefrence, 0f)]
    [InlineData(960, 540, 7, ScreenType.ERefrence, 0f)]
    [InlineData(1785, 1000, 7, ScreenType.ERefrence, 0f)] // within 0.01 of 16:9
    [InlineData(2160, 1080, 8, ScreenType.EMoreHeight, 0f)] // exactly 2:1 keeps the top where it is
    [InlineData(2340, 1080, 8, ScreenType.EMoreHeight, -70f)] // 9.72 rows, clamped
    [InlineData(2000, 1080, 7, ScreenType.EMoreHeight, 0f)] // 7.52 rows, truncated
    [InlineData(1920, 1200, 5, ScreenType.EMoreWidth, 0f)]
    [InlineData(2048, 1536, 5, ScreenType.EMoreWidth, 0f)] // 3.89 rows, clamped
    [InlineData(0, 0, 7, ScreenType.ERefrence, 0f)] // no window yet: the reference screen
    public void TheAspectRatioPicksRowsScreenTypeAndTopOffset(int height, int width, int row, ScreenType type, float topY)
    {
        var (topMove, rows, screenType) = AdapScreenHelper.Compute(height, width);
        Assert.Equal(row, rows);
        Assert.Equal(type, screenType);
        Assert.Equal(new Vec2(0, topY), topMove);
    }
}
