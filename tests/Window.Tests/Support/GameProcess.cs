using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using TestSupport;

namespace Window.Tests.Support;

/// <summary>
/// The built game started in a real window on a data folder, with its output kept, its window found
/// through xdotool, and pointer and key input sent to that window.
/// </summary>
public sealed class GameProcess : IDisposable
{
    // Bounds on waiting, not expectations of speed: a loaded machine may be slow.
    private const int WindowTimeoutMs = 30_000;
    private const int ExitTimeoutMs = 20_000;
    private const int XdoTimeoutMs = 10_000;
    private const int ShotTimeoutMs = 15_000;
    private const int KeyRetryMs = 2_000;

    private readonly ChildProcess _process;

    public string DataDir { get; }
    public string WorkingDirectory { get; }
    public string WindowId { get; }

    /// <param name="extraArgs">More command-line options after the size, data folder and seed.</param>
    public GameProcess(string dataDir, int width, int height, params string[] extraArgs)
        : this(dataDir, width, height, null, extraArgs)
    {
    }

    /// <param name="env">Environment variables set for the game on top of the test's own.</param>
    /// <param name="extraArgs">More command-line options after the size, data folder and seed.</param>
    public GameProcess(string dataDir, int width, int height, IReadOnlyDictionary<string, string>? env, params string[] extraArgs)
    {
        DataDir = dataDir;
        var dll = FinishedProcess.GameDll();
        // A working directory of its own, to see that the game writes nothing there.
        WorkingDirectory = Directory.CreateTempSubdirectory("window-tests-cwd-").FullName;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = WorkingDirectory };
        foreach (var a in (string[])[dll, "--size", $"{width}x{height}", "--data-dir", dataDir, "--seed", "1", .. extraArgs])
            start.ArgumentList.Add(a);
        // No cash-out server unless the test names one: a server a developer has running on the default
        // port would otherwise open the SDK and put its screens over the board.
        start.Environment["GAME_CASHOUT_URL"] = "http://127.0.0.1:9";
        // Every frame the window shows is also drawn call by call and compared with its kept picture.
        start.Environment[Engine.Raylib.RaylibBackend.CheckPictureVariable] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        _process = new ChildProcess(start);
        try
        {
            var pid = _process.Id.ToString(CultureInfo.InvariantCulture);
            var (code, found) = Xdo.Run(WindowTimeoutMs, "search", "--sync", "--all", "--pid", pid, "--name", Game.App.GameInfo.Title);
            Assert.True(code == 0, $"the game's window did not appear: {found}\n{Output}");
            WindowId = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            WaitForLine("SceneLoad 1", WindowTimeoutMs);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>What the game has written so far.</summary>
    public string Output => _process.Output;

    /// <summary>Waits until a line containing text has been written; fails after timeoutMs.</summary>
    public void WaitForLine(string text, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_process.HasExited, $"the game ended before writing \"{text}\":\n{Output}");
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, $"the game did not write \"{text}\" within {timeoutMs} ms:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Presses F12 with the pointer resting at a spot of the window and returns the screenshot it saved.</summary>
    public PngImage Screenshot(Vec2 pointerAt)
    {
        const string saved = "screenshot saved to ";
        var seen = SavedShots(saved).Length;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // The key goes to the window under the pointer. A press and release within one long frame (while
            // the game loads) is never seen, so the key is held, and pressed again if no shot follows.
            Xdo.Must(XdoTimeoutMs, "mousemove", "--window", WindowId, Px(pointerAt.X), Px(pointerAt.Y),
                "keydown", Game.App.ScreenshotKey.Key, "sleep", "0.25", "keyup", Game.App.ScreenshotKey.Key);
            var retry = watch.ElapsedMilliseconds + KeyRetryMs;
            while (watch.ElapsedMilliseconds < retry)
            {
                var shots = SavedShots(saved);
                if (shots.Length > seen) return PngImage.Load(shots[seen]);
                Assert.False(_process.HasExited, $"the game ended:\n{Output}");
                Thread.Sleep(20);
            }
            Assert.True(watch.ElapsedMilliseconds < ShotTimeoutMs, $"F12 saved no screenshot within {ShotTimeoutMs} ms:\n{Output}");
        }
    }

    private string[] SavedShots(string saved) => Output.Split('\n')
        .Select(l => l.Trim())
        .Where(l => l.Contains(saved, StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..])
        .ToArray();

    /// <summary>
    /// Takes screenshots until one satisfies the check or timeoutMs has passed, and returns the last one:
    /// the game may still be loading or animating when the first is taken.
    /// </summary>
    public PngImage ScreenshotUntil(Vec2 pointerAt, Func<PngImage, bool> check, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot(pointerAt);
            if (check(shot) || watch.ElapsedMilliseconds > timeoutMs) return shot;
            Thread.Sleep(200);
        }
    }

    /// <summary>Presses the left button on the first point, moves through the others and releases on the last.</summary>
    public void Drag(params Vec2[] points)
    {
        var args = new List<string> { "mousemove", "--window", WindowId, Px(points[0].X), Px(points[0].Y), "mousedown", "1", "sleep", "0.1" };
        foreach (var p in points.Skip(1)) args.AddRange(["mousemove", "--window", WindowId, Px(p.X), Px(p.Y), "sleep", "0.1"]);
        args.AddRange(["mouseup", "1"]);
        Xdo.Must(XdoTimeoutMs, [.. args]);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks the game to quit as closing the window would, and returns its exit code.</summary>
    public int Quit()
    {
        if (!_process.HasExited) Assert.Equal(0, Kill(_process.Id, SigTerm));
        Assert.True(_process.WaitForExit(ExitTimeoutMs), $"the game did not quit:\n{Output}");
        Assert.False(Output.Contains(PictureDiffers, StringComparison.Ordinal), $"the window showed a picture its draw calls do not give:\n{Output}");
        return _process.ExitCode;
    }

    private const int SigTerm = 15;

    /// <summary>The start of the line the game logs when its kept picture differs from drawing every call.</summary>
    public const string PictureDiffers = "the kept picture differs";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        _process.Dispose();
        try { Directory.Delete(WorkingDirectory, true); } catch (IOException) { }
    }
}
