using Engine.Core;

namespace Hoplon.Tests;

public class ConfigTests
{
    public static TheoryData<string, HoplonConfig, string?> Texts => new()
    {
        { """{"rewardedFill": "always", "interstitialFill": "always", "rewardedCountdown": 5, "banner": true}""", new HoplonConfig(), null },
        { """{"rewardedFill": "never", "interstitialFill": 12.5, "rewardedCountdown": 0, "banner": false}""",
            new HoplonConfig { RewardedFill = AdFill.Never, InterstitialFill = AdFill.After(12.5), RewardedCountdown = 0, Banner = false }, null },
        { "{}", new HoplonConfig(), null },
        { """{"rewardedFill": "sometimes", "rewardedCountdown": 3}""", new HoplonConfig { RewardedCountdown = 3 },
            "rewardedFill \"sometimes\" is not \"always\", \"never\" or a number of seconds; the defaults are used for these" },
        { """{"rewardedCountdown": -1, "banner": "yes", "interstitialFill": "never"}""", new HoplonConfig { InterstitialFill = AdFill.Never },
            "rewardedCountdown -1 is not a number of seconds; banner \"yes\" is not true or false; the defaults are used for these" },
        { """{"rewardFill": "never"}""", new HoplonConfig(), "\"rewardFill\" is not a setting; the defaults are used for these" },
        { """{"rewardedFill": "never",""", new HoplonConfig(), "not valid JSON" },
        { "[1]", new HoplonConfig(), "not a JSON object; the defaults are used" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void WhatCannotBeReadKeepsItsDefaultAndIsNamed(string json, HoplonConfig expected, string? problem)
    {
        var config = HoplonConfig.Parse(json, out var said);
        Assert.Equal(expected, config);
        if (problem is null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }

    [Fact]
    public void AMalformedFileIsReportedOnceAndTheDefaultsAreUsed()
    {
        using var rig = new AdRig();
        var path = Path.Combine(rig.Test.DataDir, "ads.json");
        File.WriteAllText(path, """{"rewardedFill": "never", "banner": 3}""");
        rig.Ad.ConfigFile = path;

        Assert.False(rig.Ad.HasReward());
        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        rig.Host.StepMs(1000);
        Assert.False(rig.Ad.HasReward());

        var warning = Assert.Single(rig.Test.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Contains("banner 3 is not true or false", warning.Message, StringComparison.Ordinal);
        Assert.True(rig.Ad.IsBannerShowing);
    }

    [Fact]
    public void AMissingFileMeansTheDefaultsWithoutAWord()
    {
        using var rig = new AdRig();
        rig.Ad.ConfigFile = Path.Combine(rig.Test.DataDir, "none.json");
        Assert.Equal(new HoplonConfig(), rig.Ad.Config);
        Assert.DoesNotContain(rig.Test.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheConfigLoaderSeesTheFilesSettingsOnceAndItsAnswerIsUsed()
    {
        using var rig = new AdRig();
        var path = Path.Combine(rig.Test.DataDir, "ads.json");
        File.WriteAllText(path, """{"rewardedCountdown": 7}""");
        var seen = new List<HoplonConfig>();
        HoplonConfig.configLoader = c =>
        {
            seen.Add(c);
            return c with { Banner = false };
        };
        rig.Ad.ConfigFile = path;

        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        rig.Ad.ShowReward("a");

        Assert.Equal([new HoplonConfig { RewardedCountdown = 7 }], seen);
        Assert.Equal("rewarded a 7", Assert.Single(rig.View.Calls));
    }
}
