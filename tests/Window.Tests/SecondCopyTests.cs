/*
 * Runs the built game as separate headless processes to check that a data folder serves one copy
 * at a time. The first copy is started in the background and watched through its output until its
 * scene has loaded; the second then runs to its end on the same folder. After that the first is
 * stopped by a signal, and the store is opened directly and a third copy run to show that the
 * folder is whole and free.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>Two copies of the built game on one data folder: the second stops at once and the first plays on.</summary>
public sealed class SecondCopyTests : IDisposable
{
    // Bounds on waiting for the first copy, not expectations of speed: a loaded machine may be slow.
    private const int StartTimeoutMs = 60_000;
    private const int ExitTimeoutMs = 30_000;

    private readonly string _dir = Directory.CreateTempSubdirectory("second-copy-tests-").FullName;

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderExitsWithOneLineAndTheFirstPlaysOnUntouched()
    {
        // Both output callbacks run on other threads while the test reads the text, so each access
        // takes the lock on this builder.
        var output = new StringBuilder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[FinishedProcess.GameDll(), "--headless", "--seed", "1", "--data-dir", _dir]) start.ArgumentList.Add(a);
        using var first = new Process { StartInfo = start };
        first.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        first.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        first.Start();
        // Reading both streams as they come also keeps a full pipe from blocking the game.
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            string Output() { lock (output) return output.ToString(); }
            var watch = Stopwatch.StartNew();
            while (!Output().Contains("SceneLoad 1", StringComparison.Ordinal))
            {
                // An early exit fails here at once instead of using up the start timeout.
                Assert.False(first.HasExited, "the first copy ended during start-up:\n" + Output());
                Assert.True(watch.ElapsedMilliseconds < StartTimeoutMs, "the first copy did not load its game scene:\n" + Output());
                await Task.Delay(20);
            }
            var logBefore = File.ReadAllText(Path.Combine(_dir, "game.log"));

            var second = FinishedProcess.Game("--headless", "--seed", "1", "--data-dir", _dir);

            Assert.Equal(1, second.ExitCode);
            Assert.Equal($"another copy of the game is using {_dir}\n", second.Stderr);
            Assert.Equal("", second.Stdout);
            Assert.False(first.HasExited, "the first copy ended when the second started:\n" + Output());
            // The shared log holds only the first copy's lines, none of them an error.
            var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
            // A prefix check, not equality, because the running first copy may go on logging. It
            // would fail if the second copy had truncated or replaced the log.
            Assert.StartsWith(logBefore, log, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);

            // Zero only says that the signal was sent; the exit code checked below shows that the
            // game quit in good order.
            Assert.Equal(0, Kill(first.Id, SigTerm));
            Assert.True(first.WaitForExit(ExitTimeoutMs), "the first copy did not quit:\n" + Output());
            // The overload with a timeout can return before the redirected output is read to its
            // end. This one waits for that too, so the message below is complete.
            first.WaitForExit();
            Assert.True(first.ExitCode == 0, $"the first copy ended with {first.ExitCode}:\n" + Output());
        }
        finally
        {
            // Reached with the process alive only when a check above failed; otherwise the game
            // would outlive the test and keep using the folder.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }

        // Its progress is whole, and with the first copy gone the folder is free again.
        using (var store = new WriteableManager(_dir))
        {
            Assert.Null(await store.Start());
            store.GetCollection<LevelData>("LevelData", out var levels);
            Assert.NotNull(levels.FindById(1));
        }
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "*corrupt*"));
        var third = FinishedProcess.Game("--headless", "--frames", "5", "--data-dir", _dir);
        Assert.True(third.ExitCode == 0, third.Stdout + third.Stderr);
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
