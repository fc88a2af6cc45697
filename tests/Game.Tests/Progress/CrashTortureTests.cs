using System.Diagnostics;
using System.Globalization;
using Game.Progress;
using Progress.Torture;
using TestSupport;

namespace Game.Tests.Progress;

/// <summary>
/// Kills a process that writes progress in a loop (SIGKILL, at random moments) and checks after each kill that the
/// store opens with both documents exactly as some run of the same operations left them, at most the last one lost.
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
        // The first start runs here, so each killed run continues a store that holds both documents.
        var (rl, rg) = TortureScript.Begin(() => reference.Level(), () => reference.Global());
        var (tl, tg) = TortureScript.Begin(() => target.Level(), () => target.Global());
        tl.Dispose();
        tg.Dispose();
        target.Store.Quit();

        var torture = Path.Combine(AppContext.BaseDirectory, "Progress.Torture.dll");
        Assert.True(File.Exists(torture), "the torture program was not built beside the tests: " + torture);
        var random = new Random(20240611);
        var clock = Stopwatch.StartNew();
        long referenceOp = 0, storedOp = 0, killsAfterWork = 0, kills = 0;

        while (kills < Kills && clock.Elapsed < Budget)
        {
            // Most kills land while operations run; every fourth lands at any moment, also while the store opens.
            var whileWriting = kills % 4 != 3;
            var printed = RunAndKill(torture, target.DataDir, storedOp, whileWriting, random);
            kills++;
            if (printed > storedOp) killsAfterWork++;

            target.Restart();
            var stored = Snapshot(target);
            Assert.Null(stored.Error);
            while (referenceOp < printed) TortureScript.Apply(++referenceOp, rl, rg);
            if (stored != Snapshot(reference))
            {
                TortureScript.Apply(++referenceOp, rl, rg);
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
            return new StoreState(s.Raw(LevelController.CollectionName)?.ToString(), s.Raw(GlobalController.CollectionName)?.ToString(), null);
        }
        catch (Exception e)
        {
            return new StoreState(null, null, e.ToString());
        }
    }

    private sealed record StoreState(string? Level, string? Global, string? Error)
    {
        public override string ToString() => $"LevelData {Level}\nGlobalData {Global}\n{Error}";
    }
}
