/*
 * Checks how the language setting is chosen, refused and handed to the SDK. GameSettings.Load
 * reads a JSON file and then asks a lookup function for GAME_LANGUAGE, which overrides the file;
 * with neither, the language is "en". Tests pass their own lookup, so the real environment plays
 * no part in those loads. xUnit creates the class anew for each case, which gives every case its
 * own directory.
 */
using Game.App;
using Game.Tests.Rewards;
using KiboNS;

namespace Game.Tests.App;

public sealed class LanguageSettingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("language-setting-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null language writes an empty object, which leaves the setting unsaid; an empty string is
    /// written as a value and is refused.
    /// </summary>
    private string SettingsFile(string? language)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, language is null ? "{}" : $$"""{"Language": "{{language}}"}""");
        return path;
    }

    /// <summary>
    /// An empty variable counts as not set. With "fr" in the file and "zh" in the variable the load
    /// succeeds, so the value is checked only after the override.
    /// </summary>
    [Theory]
    // file value, GAME_LANGUAGE, expected language
    [InlineData(null, null, "en")]
    [InlineData(null, "", "en")]
    [InlineData(null, "zh", "zh")]
    [InlineData(null, "en", "en")]
    [InlineData("zh", null, "zh")]
    [InlineData("zh", "en", "en")]
    [InlineData("en", "zh", "zh")]
    // The variable wins over a bad file value, as it does for every other setting.
    [InlineData("fr", "zh", "zh")]
    public void TheLanguageComesFromTheFileThenTheVariable(string? file, string? variable, string expected)
    {
        var s = GameSettings.Load(SettingsFile(file), name => name == "GAME_LANGUAGE" ? variable : null);

        Assert.Equal(expected, s.Language);
        Assert.Equal(expected == "zh" ? KIBO_LANGUAGE.zh : KIBO_LANGUAGE.en, s.SdkLanguage);
    }

    /// <summary>
    /// The match is exact: other case, a leading space or a region suffix is refused.
    /// </summary>
    [Theory]
    [InlineData(null, "fr")]
    [InlineData(null, "ZH")]
    [InlineData(null, " zh")]
    [InlineData(null, "zh-CN")]
    [InlineData("", null)]
    [InlineData("chinese", null)]
    public void AnyOtherLanguageIsRefusedWithItsValue(string? file, string? variable)
    {
        var e = Assert.Throws<FormatException>(() =>
            GameSettings.Load(SettingsFile(file), name => name == "GAME_LANGUAGE" ? variable : null));

        // The message quotes the value that was in force: the variable if one was given, otherwise
        // the file's.
        Assert.Contains($"\"{variable ?? file}\"", e.Message);
        Assert.Contains("\"en\", \"zh\"", e.Message);
    }

    [Fact]
    public void ABadLanguageInTheSettingsFileRefusesTheRunWithStatus2()
    {
        var status = Program.Main(["--config", SettingsFile("fr"), "--data-dir", _dir, "--check-options"]);

        Assert.Equal(2, status);
    }

    [Theory]
    [InlineData(null, "en", "Redeem")]
    [InlineData("en", "en", "Redeem")]
    [InlineData("zh", "zh", "兑 换")]
    public void TheCashRewardControllerGivesTheSdkTheLanguageOfTheSettings(string? language, string expected, string title)
    {
        using var rig = new KiboRig();
        // The settings must be in the host's locals before Attribute runs, since the language is
        // checked right after it. The null case stores none and expects English.
        if (language is not null) rig.Host.Locals.Get(() => new GameSettings { Language = language });

        rig.Attribute();

        Assert.Equal(expected, KiboLanguage.GetLanguage());
        Assert.Equal(title, KiboLanguage.GetText("CenterCanvas_KiboPanel_Title"));
    }
}
