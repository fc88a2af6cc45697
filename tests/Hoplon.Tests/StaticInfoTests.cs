/*
 * Checks how the SDK makes, stores and reloads the two ids in StaticInfo, deviceid and idfa. Most
 * tests start an SdkRig on a folder of their own, read the ids, dispose the rig and start another
 * on the same folder, which stands for a second run of the game. What the second run returns shows
 * what was really kept on disk, and the rig's warnings show how often a problem was reported.
 */
using System.Text.RegularExpressions;

namespace Hoplon.Tests;

public partial class StaticInfoTests
{
    /// <summary>
    /// Accepts lower-case hexadecimal in groups of 8, 4, 4, 4 and 12 digits; the same id in
    /// capitals does not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex RandomId();

    /// <summary>
    /// Only makes up a name. The folder itself is created later, by the SDK or by the test that
    /// plants a file in it.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "hoplon-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheIdsAreRandomKeptAcrossRunsOnOneDataFolderAndDifferAcrossFolders()
    {
        var folder = NewFolder();
        try
        {
            StaticInfo first, again;
            using (var rig = new SdkRig(dataDir: folder, packageId: "com.studio.merge"))
            {
                first = rig.Sdk.GetStaticInfo();
                Assert.Equal("com.studio.merge", first.gameName);
                Assert.Matches(RandomId(), first.deviceid);
                Assert.Matches(RandomId(), first.idfa);
                Assert.NotEqual(first.deviceid, first.idfa);
                Assert.Empty(rig.Warnings);
            }
            // The first rig is disposed by now, so equal ids must come from the folder. The
            // package id differs from the first run's, which shows the ids do not depend on it.
            using (var rig = new SdkRig(dataDir: folder))
                again = rig.Sdk.GetStaticInfo();
            Assert.Equal((first.deviceid, first.idfa), (again.deviceid, again.idfa));

            using var other = new SdkRig();
            var elsewhere = other.Sdk.GetStaticInfo();
            Assert.NotEqual(first.deviceid, elsewhere.deviceid);
            Assert.NotEqual(first.idfa, elsewhere.idfa);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void LimitedAdTrackingSendsZerosAndKeepsTheStoredIdForLater()
    {
        var folder = NewFolder();
        try
        {
            StaticInfo limited, open;
            // The limited run comes first, on a folder with no ids yet, so the later open run
            // shows that limiting changes only the idfa that is handed out.
            using (var rig = new SdkRig(new HoplonConfig { LimitAdTracking = true }, dataDir: folder))
                limited = rig.Sdk.GetStaticInfo();
            using (var rig = new SdkRig(dataDir: folder))
                open = rig.Sdk.GetStaticInfo();

            Assert.Equal(HoplonSdk.ZeroId, limited.idfa);
            // Pins the constant to its literal text, so that the check above cannot pass with a
            // changed constant.
            Assert.Equal("00000000-0000-0000-0000-000000000000", HoplonSdk.ZeroId);
            Assert.Matches(RandomId(), open.idfa);
            Assert.Equal(limited.deviceid, open.deviceid);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// In order: empty, not JSON, a wrong root type, a missing idfa, capital letters, an all-zero
    /// id and a number where a string belongs.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "not json",
        "[]",
        """{"deviceid": "0d5e7c1a-3f7b-4d0e-9a51-6b1f3c2e8a90"}""",
        """{"deviceid": "0D5E7C1A-3F7B-4D0E-9A51-6B1F3C2E8A90", "idfa": "5b6f1d2e-8c3a-4e7f-b1d9-2a4c6e8f0b13"}""",
        """{"deviceid": "00000000-0000-0000-0000-000000000000", "idfa": "5b6f1d2e-8c3a-4e7f-b1d9-2a4c6e8f0b13"}""",
        """{"deviceid": 7, "idfa": "5b6f1d2e-8c3a-4e7f-b1d9-2a4c6e8f0b13"}""",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedIdFileGivesNewIdsWithOneWarningAndTheNewOnesAreKept(string content)
    {
        var folder = NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "hoplon-ids.json"), content);
            StaticInfo made, later;
            using (var rig = new SdkRig(dataDir: folder))
            {
                made = rig.Sdk.GetStaticInfo();
                // A repeated call in the same run must not warn again.
                rig.Sdk.GetStaticInfo();
                Assert.Single(rig.Warnings);
            }
            using (var rig = new SdkRig(dataDir: folder))
            {
                later = rig.Sdk.GetStaticInfo();
                // No warning here means the damaged file was replaced by one that reads back well.
                Assert.Empty(rig.Warnings);
            }

            Assert.Matches(RandomId(), made.deviceid);
            Assert.Matches(RandomId(), made.idfa);
            Assert.Equal((made.deviceid, made.idfa), (later.deviceid, later.idfa));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AnUnwritableDataFolderStillGivesIdsForTheRunWithOneWarning()
    {
        // Lends only its existing data folder as a place for the blocking file; its own SDK is not
        // asked for ids.
        using var blocker = new SdkRig();
        // A file where the data folder should be: no folder can be made there, whoever runs the test.
        var path = Path.Combine(blocker.DataDir, "taken");
        File.WriteAllText(path, "");
        using var rig = new SdkRig(dataDir: Path.Combine(path, "data"));

        var first = rig.Sdk.GetStaticInfo();
        var second = rig.Sdk.GetStaticInfo();

        Assert.Matches(RandomId(), first.deviceid);
        // Nothing could be stored, so equal ids on the second call can only come from memory.
        Assert.Equal((first.deviceid, first.idfa), (second.deviceid, second.idfa));
        var warning = Assert.Single(rig.Warnings);
        Assert.Contains("for this run only", warning.Message, StringComparison.Ordinal);
    }
}
