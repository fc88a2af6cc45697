/*
 * Checks that the headless platform is available and opens a backend and a silent audio device,
 * and that a platform that cannot be loaded comes back as null with a reason.
 */
using Engine.Audio;
using Engine.Backends;
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Backends;

public class PlatformsTests
{
    [Fact]
    public void TheHeadlessPlatformRunsAnywhereWithTheHeadlessBackendAndSilence()
    {
        var p = Platforms.Headless;
        Assert.True(p.IsAvailable(out var reason));
        Assert.Null(reason);
        using var backend = p.CreateBackend();
        Assert.IsType<HeadlessBackend>(backend);
        backend.Open(new WindowOptions { Width = 300, Height = 700 });
        Assert.Equal((300, 700), (backend.ScreenWidth, backend.ScreenHeight));
        using var audio = p.OpenAudio(new FrameClock(), new Logger());
        Assert.IsType<SilentAudioDevice>(audio);
    }

    /// <summary>
    /// The cases fail at different stages: the first assembly is not found, the second is found but
    /// declares no platform.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Platform", "not installed")]
    [InlineData("Engine", "declares no platform")]
    public void APlatformThatCannotBeLoadedSaysWhy(string assembly, string why)
    {
        Assert.Null(Platforms.Load(assembly, out var reason));
        Assert.Contains(why, reason);
    }
}
