using System.Diagnostics;
using System.Globalization;
using Game.Progress;
using Progress.Torture;
using TestSupport;

namespace Game.Tests.Progress;

/// <summary>
/// Kills a process that writes progress in a loop (SIGKILL, at random moments) and checks after each kill that the
/// store opens with every document exactly as some run of the same operations left them, at most the last one lost:
/// a turn killed half-way is stored whole or not at all, so no record is ever above what the level shows.
/// </summary>
public sealed class CrashTortureTests
{
    private const int Kills = 24;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(25);

    [Fact]
    public void AProcessKilledAtAnyMomentLeavesEveryDocumentValidWithAtMostTheLastOperationLost()
    {
        using var reference = new ProgressStore(seed: 0);
        using var target = new ProgressStore(seed: 0);
        // The first start runs here, so each killed run continues a store that holds every document.
        var r = TortureScript.Begin(() => reference.Level(), () => reference.Global(), l => reference.Stats(l, () => TortureScript.Today));
        var t = TortureScript.Begin(() => target.Level(), () => target.Global(), l => target.Stats(l, () => TortureScript.Today));
        t.Post.Dispose();
        t.Stats.Dispose();
        t.Level.Dispose();
        t.Global.Dispose();
        target.Store.Quit();

        var torture = Path.Combine(AppContext.BaseDirectory, "Progress.Torture.dll");
        Assert.True(File.Exists(torture), "the torture program was not built beside the tests: " + torture);
        var random = new Random(20240611);
        var clock = Stopwatch.StartNew();
        long referenceOp = 0, storedOp = 0, killsAfterWork = 0, kills = 0, killsInTurns = 0;

        while (kills < Kills && clock.Elapsed < Budget)
        {
            // Most kills land while operations run; every fourth lands at any moment, also while the store opens.
            var whileWriting = kills % 4 != 3;
            var printed = RunAndKill(torture, target.DataDir, storedOp, whileWriting, random);
            kills++;
            if (printed > storedOp) killsAfterWork++;
            if (TortureScript.IsTurn(printed + 1)) killsInTurns++;

            target.Restart();
            var stored = Snapshot(target);
            Assert.Null(stored.Error);
            AssertNoRecordAboveTheLevel(target, kills);
            while (referenceOp < printed) TortureScript.Apply(++referenceOp, r);
            if (stored != Snapshot(reference))
            {
                TortureScript.Apply(++referenceOp, r);
                Assert.True(stored == Snapshot(reference),
                    $"after kill {kills} the store matches neither op {printed} nor op {printed + 1}:\n{stored}\nexpected\n{Snapshot(reference)}");
            }
            storedOp = referenceOp;
            target.Store.Quit();
        }

        Assert.False(target.Log.Contains("WriteableManager Error not found"), "a kill left a store that had to be moved aside");
        Assert.True(kills >= Kills / 2, $"only {kills} kills fitted in {Budget.TotalSeconds} s");
        Assert.True(killsAfterWork >= kills / 2, $"only {killsAfterWork} of {kills} kills landed after some writes");
        Assert.True(storedOp > 100, $"only {storedOp} operations were stored");
        Assert.True(killsInTurns > 0, $"none of {kills} kills landed while a turn was being settled");
    }

    /// <summary>The best score is either an earlier game's or one the level's score has reached.</summary>
    private static void AssertNoRecordAboveTheLevel(ProgressStore s, long kill)
    {
        var level = s.Raw(LevelController.CollectionName)!;
        var stats = s.Raw(StatsController.CollectionName)!;
        var best = stats["BestScore"].AsDouble;
        var bar = Math.Max(stats["PreviousBest"].AsDouble, level["Score"].AsDouble);
        Assert.True(best <= bar, $"after kill {kill} the best score {best} is above both the earlier games' best and the level's score: {bar}");
    }

    /// <summary>Starts the program at firstOp, kills it, and returns the last operation it reported done.</summary>
    private static long RunAndKill(string torture, string dataDir, long firstOp, bool whileWriting, Random random)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        foreach (var a in new[] { torture, dataDir, firstOp.ToString(CultureInfo.InvariantCulture), "20" }) start.ArgumentList.Add(a);
        var last = firstOp;
        var ready = new ManualResetEventSlim();
        var working = new ManualResetEventSlim();
        using var process = new ChildProcess(start, line =>
        {
            if (line.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
            if (line.StartsWith("op ", StringComparison.Ordinal))
            {
                Interlocked.Exchange(ref last, long.Parse(line.AsSpan(3), CultureInfo.InvariantCulture));
                working.Set();
            }
        });

        if (whileWriting)
        {
            // Wait for the first finished operation, so that a busy machine cannot turn this into a start-up kill.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(10)) || process.HasExited, "the torture program did not get ready");
            Assert.True(working.Wait(TimeSpan.FromSeconds(10)) || process.HasExited, "the torture program wrote nothing");
            Thread.Sleep(random.Next(0, 120));
        }
        else
        {
            Thread.Sleep(random.Next(0, 400));
        }
        if (process.HasExited)
        {
            process.WaitForExit(0); // and the rest of its output
            Assert.Fail($"the torture program ended by itself ({ExitText(process)}): {process.StandardError}");
        }
        process.Kill();
        return Interlocked.Read(ref last);
    }

    private static string ExitText(ChildProcess p) => p.HasExited ? "exit code " + p.ExitCode : "running";

    private static StoreState Snapshot(ProgressStore s)
    {
        try
        {
            return new StoreState(s.Raw(LevelController.CollectionName)?.ToString(), s.Raw(GlobalController.CollectionName)?.ToString(),
                s.Raw(StatsController.CollectionName)?.ToString(), null);
        }
        catch (Exception e)
        {
            return new StoreState(null, null, null, e.ToString());
        }
    }

    private sealed record StoreState(string? Level, string? Global, string? Stats, string? Error)
    {
        public override string ToString() => $"LevelData {Level}\nGlobalData {Global}\nStatsData {Stats}\n{Error}";
    }
}
