using Engine.Backends;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

// With the window tests: some of them change DISPLAY while they run.
[Collection(WindowCollection.Name)]
public class PlatformTests
{
    [Fact]
    public void TheEngineFindsTheWindowPlatformByItsAssemblyAlone()
    {
        var p = Platforms.Window(out var reason);
        Assert.Null(reason);
        Assert.IsType<RaylibPlatform>(p);
        Assert.Equal(RaylibBackend.HasDisplay(), p!.IsAvailable(out var missing));
        Assert.Equal(missing is null, RaylibBackend.HasDisplay());
    }
}
