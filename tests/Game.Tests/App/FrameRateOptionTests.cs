using Game.App;

namespace Game.Tests.App;

/// <summary>--fps: the window's frame-rate cap, which benchmarks lift with 0.</summary>
public sealed class FrameRateOptionTests
{
    [Theory]
    [InlineData(new string[0], 60)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps", "30" }, 30)]
    [InlineData(new[] { "--fps", "144", "--frames", "5" }, 144)]
    public void TheCapIsSixtyUnlessTheCommandLineSetsIt(string[] args, int fps)
    {
        var (options, error) = GameOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(fps, options!.TargetFps);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("fast")]
    [InlineData("")]
    public void ACapThatIsNotAWholeNumberFromZeroUpIsRefused(string value)
    {
        var (options, error) = GameOptions.Parse(["--fps", value]);
        Assert.Null(options);
        Assert.Contains("--fps", error);
    }

    [Fact]
    public void TheHelpTextNamesTheOptionAndWhatZeroDoes()
    {
        Assert.Contains("--fps N", GameOptions.Usage);
        Assert.Contains("0 lifts it", GameOptions.Usage);
    }
}
