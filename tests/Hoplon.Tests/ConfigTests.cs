/*
 * Checks how the ad settings are read from JSON, first through HoplonConfig.Parse and then through
 * the ConfigFile of the ads object. Parse returns a usable config whatever it is given and
 * describes what it couldn't use in its out parameter, which is null when all went well. A bad
 * setting falls back to its own default and leaves the others alone. The file tests add what is
 * logged, what a missing file means, and how configLoader can change the settings before they are
 * used.
 */
using System.Text.Json;
using Engine.Core;

namespace Hoplon.Tests;

public class ConfigTests
{
    /// <summary>
    /// Each row holds the text, the config expected from it and the start of the problem message,
    /// or null for none. Only the start is compared, so details may follow, as after "not valid
    /// JSON".
    /// </summary>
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
        { """{"rewardedFill": "always", "interstitialFill": "always", "rewardedCountdown": 5, "banner": true, "attributionDelay": 1, "network": "organic", "limitAdTracking": false}""",
            new HoplonConfig(), null },
        { """{"attributionDelay": 0, "network": "partner-x", "limitAdTracking": true}""",
            new HoplonConfig { AttributionDelay = 0, Network = "partner-x", LimitAdTracking = true }, null },
        { """{"attributionDelay": 86401, "limitAdTracking": "no", "network": "paid"}""", new HoplonConfig { Network = "paid" },
            "attributionDelay 86401 is not a number of seconds; limitAdTracking \"no\" is not true or false; the defaults are used for these" },
    };

    /// <summary>
    /// Raw JSON values, with their quotes, and whether they are accepted. 64 characters pass and 65
    /// don't; inner spaces and brackets pass, but blanks alone, a line break, a non-ASCII letter, a
    /// number and null don't.
    /// </summary>
    public static TheoryData<string, bool> Networks => new()
    {
        { "\"organic\"", true },
        { $"\"{new string('n', 64)}\"", true },
        { "\"Ad Net (EU)\"", true },
        { "\"\"", false },
        { "\"   \"", false },
        { $"\"{new string('n', 65)}\"", false },
        { "\"two\\nlines\"", false },
        { "\"r\u00e9seau\"", false },
        { "7", false },
        { "null", false },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void ANetworkIsOneTo64PrintableCharacters(string value, bool accepted)
    {
        // With two dollar signs a single brace is literal and a double one inserts, so the value 7
        // gives {"network": 7}.
        var config = HoplonConfig.Parse($$"""{"network": {{value}}}""", out var problem);
        if (accepted)
        {
            Assert.Null(problem);
            // Decoding the row's value strips the quotes, leaving the bare name that the config
            // should hold.
            Assert.Equal(JsonSerializer.Deserialize<string>(value), config.Network);
        }
        else
        {
            Assert.Equal("organic", config.Network);
            // The message repeats the value as written in the JSON, with quotes and escapes, so
            // the line break row is quoted with its backslash and n.
            Assert.StartsWith($"network {value} is not a name of 1 to 64 printable characters", problem);
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void WhatCannotBeReadKeepsItsDefaultAndIsNamed(string json, HoplonConfig expected, string? problem)
    {
        var config = HoplonConfig.Parse(json, out var said);
        // Compares the whole config by value. In the "sometimes" row, rewardedFill must go back to
        // its default while the countdown of 3 next to it survives.
        Assert.Equal(expected, config);
        if (problem is null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }

    [Fact]
    public void AMalformedFileIsReportedOnceAndTheDefaultsAreUsed()
    {
        using var rig = new AdRig();
        var path = Path.Combine(rig.Test.DataDir, "ads.json");
        // One good setting and one bad: "never" must take effect, which HasReward shows, while the
        // banner falls back to its default and appears.
        File.WriteAllText(path, """{"rewardedFill": "never", "banner": 3}""");
        rig.Ad.ConfigFile = path;

        Assert.False(rig.Ad.HasReward());
        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        rig.Host.StepMs(1000);
        Assert.False(rig.Ad.HasReward());

        // The settings have been needed several times by now, across a second of frames, but the
        // file may be complained about only once. The warning has to name both the path and the
        // setting.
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
        // Config has just been read, so a warning raised while loading would already be in the
        // log.
        Assert.DoesNotContain(rig.Test.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheConfigLoaderSeesTheFilesSettingsOnceAndItsAnswerIsUsed()
    {
        using var rig = new AdRig();
        var path = Path.Combine(rig.Test.DataDir, "ads.json");
        File.WriteAllText(path, """{"rewardedCountdown": 7}""");
        var seen = new List<HoplonConfig>();
        // The loader notes what it was given and returns a copy made by "with", so the noted
        // config still shows the file's own values.
        HoplonConfig.configLoader = c =>
        {
            seen.Add(c);
            return c with { Banner = false };
        };
        rig.Ad.ConfigFile = path;

        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        rig.Ad.ShowReward("a");

        // The banner and the video both depend on the settings, yet the loader ran once. It saw
        // the countdown of 7 from the file with the banner still on.
        Assert.Equal([new HoplonConfig { RewardedCountdown = 7 }], seen);
        // A single view call proves both halves: the loader's answer kept the banner away, and the
        // file's 7 seconds reached the video.
        Assert.Equal("rewarded a 7", Assert.Single(rig.View.Calls));
    }
}
