/*
 * Checks the SDK's event log by reading back the file it writes. Log queues an event, and a
 * background writer or a call to Flush or Dispose gets it to disk as one JSON line. Most tests
 * flush before they read, because the writer runs apart from the frame loop. The rest covers the
 * turnover to a second file at one megabyte, a folder that can't be written, and calls made after
 * Dispose.
 */
using System.Text.Json;

namespace Hoplon.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// The two-hour offset makes a missed conversion visible: 09:26:53.589 here must be logged as
    /// 07:26:53.589Z.
    /// </summary>
    private static readonly DateTimeOffset At = new(2025, 3, 14, 9, 26, 53, 589, TimeSpan.FromHours(2));

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }

    /// <summary>
    /// Parsing each line by itself also proves that no event spans two lines, as a broken line
    /// would throw here. Clone frees the element from the document it was parsed from.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachEventIsOneJsonLineWithItsUtcTimeNameAndACopyOfItsParameters()
    {
        using var rig = new SdkRig();
        rig.Sdk.Time = new FixedTime(At);
        // Hard cases for a one-line format: a quote and a line break that need escaping, a
        // non-ASCII letter, and half of a surrogate pair, which has no valid UTF-8 form.
        var param = new Dictionary<string, string> { ["amount"] = "50", ["note"] = "a \"quoted\"\nline é", ["odd"] = "lone \ud800" };

        rig.Sdk.Log("PassLevel", param);
        // The caller reuses its dictionary: what was logged stays as it was.
        param["amount"] = "999";
        param.Clear();
        rig.Sdk.Log("Merge5", null);
        rig.Sdk.Flush();

        var lines = Lines(rig.Sdk.AnalyticsFile);
        Assert.Equal(2, lines.Count);
        Assert.Equal("2025-03-14T07:26:53.589Z", lines[0].GetProperty("t").GetString());
        Assert.Equal("PassLevel", lines[0].GetProperty("event").GetString());
        var logged = lines[0].GetProperty("params").Deserialize<Dictionary<string, string>>()!;
        // Checks that all three keys arrive in the order they were added. The value of "odd" is
        // not compared, so the test doesn't fix how the lone surrogate is written.
        Assert.Equal(["amount", "note", "odd"], logged.Keys);
        Assert.Equal(("50", "a \"quoted\"\nline é"), (logged["amount"], logged["note"]));
        Assert.Equal("Merge5", lines[1].GetProperty("event").GetString());
        // Null parameters are still logged as an empty object, so a reader finds "params" on both
        // lines.
        Assert.Equal(JsonValueKind.Object, lines[1].GetProperty("params").ValueKind);
        Assert.Empty(lines[1].GetProperty("params").EnumerateObject());
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void TheWriterAppendsQueuedEventsWithoutAFlush()
    {
        using var rig = new SdkRig();
        rig.Sdk.Log("Login", null);

        // The writer runs on its own clock, off the frame loop: this only waits for it, it times nothing.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(rig.Sdk.AnalyticsFile) && File.ReadAllText(rig.Sdk.AnalyticsFile).Length > 0,
            TimeSpan.FromSeconds(20)));
        Assert.Equal("Login", Assert.Single(Lines(rig.Sdk.AnalyticsFile)).GetProperty("event").GetString());
    }

    [Fact]
    public void AtOneMegabyteTheFileMovesToAnOldOneAndOnlyOneOldFileIsKept()
    {
        using var rig = new SdkRig();
        var filler = new string('x', 1000);
        const int Count = 2600; // about 2.6 MB: the file turns over twice
        for (var i = 0; i < Count; i++)
        {
            rig.Sdk.Log("e", new Dictionary<string, string> { ["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["fill"] = filler });
            // Flushes at 0, 500 and so on up to 2500, so about half a megabyte is logged between
            // two of them and turnovers fall inside a run of events.
            if (i % 500 == 0) rig.Sdk.Flush();
        }
        rig.Sdk.Flush();

        var current = rig.Sdk.AnalyticsFile;
        var old = current + ".1";
        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1"],
            Directory.GetFiles(rig.DataDir, "analytics*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(current).Length, 1, 1024 * 1024);
        // The old file must be nearly full, at least 1,048,576 - 71,680 = 976,896 bytes, so
        // turning over much too early fails as well as too late.
        Assert.InRange(new FileInfo(old).Length, 1024 * 1024 - 70 * 1024, 1024 * 1024);

        // The two files hold the newest events without a gap, the old one first.
        var numbers = Lines(old).Concat(Lines(current)).Select(l => int.Parse(l.GetProperty("params").GetProperty("n").GetString()!,
            System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The numbers must run without a break up to 2599. If both files held 1600 events, the
        // list would have to be 1000 to 2599, so a lost, repeated or reordered event shows.
        Assert.Equal(Enumerable.Range(Count - numbers.Count, numbers.Count), numbers);
    }

    [Fact]
    public void AnUnwritableDataFolderDropsEventsWithOneWarningAndNeverThrows()
    {
        using var blocker = new SdkRig();
        var path = Path.Combine(blocker.DataDir, "taken");
        File.WriteAllText(path, "");
        // The parent of this folder is an ordinary file, so the folder can't be created. That
        // needs no permission changes; the first rig only lends a real directory to put the file
        // in.
        using var rig = new SdkRig(dataDir: Path.Combine(path, "data"));

        for (var i = 0; i < 10; i++)
        {
            rig.Sdk.Log("e", new Dictionary<string, string> { ["i"] = "1" });
            rig.Sdk.Flush();
        }
        rig.Host.Step(30);

        // Ten failed writes and thirty more frames may leave just one warning between them.
        var warning = Assert.Single(rig.Warnings);
        Assert.Contains("analytics events are dropped", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DisposingWritesWhatIsQueuedAndLaterEventsAreIgnored()
    {
        var rig = new SdkRig();
        try
        {
            rig.Sdk.Log("last", null);
            rig.Sdk.Dispose();
            rig.Sdk.Log("too late", null);
            // Neither Log nor Flush may throw after Dispose. "last" was never flushed, so finding
            // it shows that Dispose drained the queue.
            rig.Sdk.Flush();

            Assert.Equal("last", Assert.Single(Lines(rig.Sdk.AnalyticsFile)).GetProperty("event").GetString());
        }
        finally
        {
            rig.Dispose();
        }
    }
}
