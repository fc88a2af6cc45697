using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Game.App;

namespace Game.Tests.App;

/// <summary>Touches the process-wide screen values, so it runs apart from the other tests.</summary>
[Collection(nameof(ScreenStateCollection))]
public class ScreenStateTests
{
    [Fact]
    public void TheFirstReadMeasuresTheWindowAndLaterWindowsChangeNothing()
    {
        AdapScreenHelper.Reset();
        try
        {
            using (new EngineHost(new HeadlessBackend(1080, 2340), new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger(), 1))
            {
                Assert.Equal(8, AdapScreenHelper.Row);
                Assert.Equal(new Vec2(0, -70), AdapScreenHelper.TopMove);
                Assert.Equal(ScreenType.EMoreHeight, AdapScreenHelper.ScreenType);
            }
            using (new EngineHost(new HeadlessBackend(1200, 1920), new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger(), 1))
            {
                Assert.Equal(8, AdapScreenHelper.Row);
            }
        }
        finally
        {
            AdapScreenHelper.Reset();
        }
    }

    [Fact]
    public void StartUpCanFixTheValuesFromAKnownSize()
    {
        try
        {
            AdapScreenHelper.Init(1920, 1200);
            Assert.Equal(5, AdapScreenHelper.Row);
            Assert.Equal(ScreenType.EMoreWidth, AdapScreenHelper.ScreenType);
        }
        finally
        {
            AdapScreenHelper.Reset();
        }
    }
}
