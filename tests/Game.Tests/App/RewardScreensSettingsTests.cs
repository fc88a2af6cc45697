/*
 * Checks the two settings RewardScreens and SdkCenter, from file text to the values the game
 * reads. Load writes the given JSON, supplies the two environment variables through a lookup
 * function and returns the parsed settings. The accepted cases show the defaults and the order of
 * precedence, and the refused ones pin the exact error message.
 */
using Game.App;
using KiboNS;

namespace Game.Tests.App;

/// <summary>The settings that choose whose reward screens show and the SDK centre's variant.</summary>
public sealed class RewardScreensSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("reward-screens-settings-").FullName;

    /// <summary>
    /// Each row holds the file's JSON, GAME_REWARD_SCREENS, GAME_SDK_CENTER, then the expected
    /// UsesSdkScreens and SdkCenterType. The third row shows that property names match in any case,
    /// though values do not: "SDK" is refused below.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, CenterCanvasType> Accepted => new()
    {
        // Nothing said: the game's own screens, as before.
        { "{}", null, null, false, CenterCanvasType.AmountTarget },
        { """{ "RewardScreens": "sdk" }""", null, null, true, CenterCanvasType.AmountTarget },
        { """{ "rewardScreens": "sdk", "sdkCenter": "list" }""", null, null, true, CenterCanvasType.MulitTarget },
        // The environment overrides the file.
        { """{ "RewardScreens": "sdk", "SdkCenter": "list" }""", "game", "single", false, CenterCanvasType.AmountTarget },
        { "{}", "sdk", "list", true, CenterCanvasType.MulitTarget },
        // An empty variable says nothing.
        { """{ "RewardScreens": "sdk" }""", "", "", true, CenterCanvasType.AmountTarget },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void TheFileAndThenTheEnvironmentChooseTheScreens(string json, string? screens, string? center, bool sdk, CenterCanvasType type)
    {
        var s = Load(json, screens, center);

        Assert.Equal(sdk, s.UsesSdkScreens);
        Assert.Equal(type, s.SdkCenterType);
    }

    /// <summary>
    /// An empty value in the file is refused, while an empty variable is ignored. The message names
    /// both the setting and its variable, whichever of them held the bad value.
    /// </summary>
    [Theory]
    [InlineData("""{ "RewardScreens": "SDK" }""", null, null, "RewardScreens (GAME_REWARD_SCREENS) wants \"game\" or \"sdk\", not \"SDK\"")]
    [InlineData("{}", "kibo", null, "RewardScreens (GAME_REWARD_SCREENS) wants \"game\" or \"sdk\", not \"kibo\"")]
    [InlineData("""{ "SdkCenter": "" }""", null, null, "SdkCenter (GAME_SDK_CENTER) wants \"single\" or \"list\", not \"\"")]
    [InlineData("{}", "sdk", "grid", "SdkCenter (GAME_SDK_CENTER) wants \"single\" or \"list\", not \"grid\"")]
    public void AValueOutsideTheChoicesIsRefusedWithWhatItWants(string json, string? screens, string? center, string message)
    {
        var e = Assert.Throws<FormatException>(() => Load(json, screens, center));

        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Names other than these two get null, so variables set on the machine cannot change a result.
    /// </summary>
    private GameSettings Load(string json, string? screens, string? center)
    {
        var path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, json);
        return GameSettings.Load(path, name => name switch
        {
            "GAME_REWARD_SCREENS" => screens,
            "GAME_SDK_CENTER" => center,
            _ => null,
        });
    }

    public void Dispose()
    {
        // A directory that cannot be deleted because of an I/O error is left behind and does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
