using System.Diagnostics;
using System.Reflection;
using TestSupport;

namespace Window.Tests.Support;

/// <summary>A command run to its end, with what it wrote on each stream.</summary>
public sealed record FinishedProcess(int ExitCode, string Stdout, string Stderr)
{
    // A bound on waiting for the process to end, not an expectation of speed: a loaded machine may be slow.
    public const int ExitTimeoutMs = 120_000;

    /// <summary>Runs a command to its end; fails the test (after killing it) if it has not ended within the bound.</summary>
    public static FinishedProcess Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        var run = ChildProcess.Run(start, ExitTimeoutMs);
        Assert.True(run is not null, $"\"{file} {string.Join(' ', args)}\" had not ended after {ExitTimeoutMs} ms");
        return new FinishedProcess(run.ExitCode, run.StandardOutput, run.StandardError);
    }

    /// <summary>The built game's dll, the one this test assembly was built with.</summary>
    public static string GameDll()
    {
        var dll = typeof(FinishedProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameDll")?.Value;
        Assert.False(string.IsNullOrEmpty(dll), "the test assembly does not record where the game was built");
        Assert.True(File.Exists(dll), $"the game is not built at {dll}");
        return dll!;
    }

    /// <summary>Runs the built game with these arguments to its end.</summary>
    public static FinishedProcess Game(params string[] args) => Run("dotnet", [GameDll(), .. args]);

    /// <summary>The checkout this test assembly was built in: the folder holding play.sh.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "play.sh"))) return dir.FullName;
        Assert.Fail($"no play.sh above {AppContext.BaseDirectory}");
        return "";
    }
}
