/*
 * Writes JSON into appsettings.json in a temporary folder and checks what GameSettings.Load makes
 * of it. The second argument to Load answers null to whatever it is asked, so only the file can
 * move a value off its default. xUnit builds a new instance for each case, so no case sees
 * another's file, and Dispose removes the folder afterwards.
 */
using System.Text.Json;
using Game.App;

namespace Game.Tests.App;

/// <summary>What the settings file sets, and what it leaves at the defaults.</summary>
public sealed class GameSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-file-").FullName;

    [Fact]
    public void EveryMemberIsReadWithCommentsAndATrailingComma()
    {
        var s = Load("""
            {
              // the local server
              "cashOutBaseUrl": "http://127.0.0.1:6000",
              "KiboSecret": "from-the-file",
              "KiboDebug": true,
              "AdsConfigFile": "other-ads.json",
              "Language": "zh",
              "RewardScreens": "sdk",
              "SdkCenter": "list",
            }
            """);

        // The first key starts in lower case and still has to reach CashOutBaseUrl, so names match
        // regardless of case.
        Assert.Equal(("http://127.0.0.1:6000", "from-the-file", true, "other-ads.json", "zh", "sdk", "list"),
            (s.CashOutBaseUrl, s.KiboSecret, s.KiboDebug, s.AdsConfigFile, s.Language, s.RewardScreens, s.SdkCenter));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "Unknown": 1, "Language": null }""")]
    [InlineData("""{ "Unknown": { "Language": "zh", "List": [1, "zh", null] } }""")]
    [InlineData("null")]
    public void WhatTheFileLeavesOutKeepsItsDefault(string json)
    {
        // This compares by value, so one changed member fails it. The "zh" nested under "Unknown"
        // must be skipped with its parent and not taken for the top-level Language.
        Assert.Equal(new GameSettings(), Load(json));
    }

    [Theory]
    [InlineData("""{ "KiboDebug": "yes" }""")]
    [InlineData("""{ "Language": 3 }""")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("""{ "Language": "zh" } { }""")]
    [InlineData("""[ "Language", "zh" ]""")]
    [InlineData("""{ "Language": "zh" """)]
    public void AFileThatIsNoSettingsIsRefused(string json)
    {
        // ThrowsAny also accepts subclasses, which matters because System.Text.Json reports
        // malformed text with a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => Load(json));
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkIsRead()
    {
        var path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, """{ "language": "zh", "KIBODEBUG": true }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var s = GameSettings.Load(path, _ => null);

        Assert.Equal(("zh", true), (s.Language, s.KiboDebug));
    }

    private GameSettings Load(string json)
    {
        var path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, json);
        return GameSettings.Load(path, _ => null);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
