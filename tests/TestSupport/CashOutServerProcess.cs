using System.Diagnostics;
using System.Net;
using System.Reflection;

namespace TestSupport;

/// <summary>
/// The real cash-out server, started from its built executable on a free loopback port with its own
/// data folder and a test secret, and killed on Dispose. Its output is kept for failure messages.
/// </summary>
public sealed class CashOutServerProcess : IDisposable
{
    /// <summary>The key the server is started with; 18 lowercase letters like the SDK's.</summary>
    public const string Secret = "endtoendtestsecret";

    // Bounds on waiting for the process, not expectations of speed: a loaded machine may be slow.
    private const int StartTimeoutMs = 60_000;
    private const int CommandTimeoutMs = 60_000;

    private readonly Func<ProcessStartInfo> _start;
    private ChildProcess _process;
    // What the processes before a restart wrote.
    private string _earlierOutput = "";

    public string Dll { get; }
    public string DataDir { get; }
    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public CashOutServerProcess()
        : this(null)
    {
    }

    /// <summary>Starts the server; openFileLimit runs it under that descriptor limit, settings are extra switches.</summary>
    // Internal: a class fixture may have one public constructor only.
    internal CashOutServerProcess(int? openFileLimit, params string[] settings)
    {
        Dll = BuiltDll();
        DataDir = Path.Combine(Path.GetTempPath(), "kibo-e2e-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Port = LoopbackHttpServer.UnusedPort();
        _start = () =>
        {
            // The review console on any free port, so that servers of parallel tests do not collide.
            var server = Dotnet(["--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--operator-port", "0", .. settings]);
            if (openFileLimit is { } limit)
            {
                // prlimit execs the server, so the process id stays the server's.
                server.ArgumentList.Insert(0, server.FileName);
                server.ArgumentList.Insert(0, $"--nofile={limit}");
                server.FileName = "prlimit";
            }
            return server;
        };
        _process = new ChildProcess(_start());
        try
        {
            WaitUntilHealthy();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The server's process id.</summary>
    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>What the server has written so far, over all its restarts.</summary>
    public string Output => _earlierOutput + _process.Output;

    /// <summary>Kills the server; its port and data folder stay, for <see cref="Restart"/>.</summary>
    public void Stop() => _process.Kill();

    /// <summary>
    /// Freezes the server's process (SIGSTOP): the kernel still takes connections and request bytes, but
    /// nothing answers until <see cref="Resume"/>. A frozen server is still killed by Stop or Dispose.
    /// </summary>
    public void Pause() => Signal("-STOP");

    public void Resume() => Signal("-CONT");

    /// <summary>Starts the server again (stopped or not) on the same port and data folder, and waits until it is healthy.</summary>
    public void Restart()
    {
        _process.Kill();
        _earlierOutput = Output;
        _process.Dispose();
        _process = new ChildProcess(_start());
        WaitUntilHealthy();
    }

    private void Signal(string signal)
    {
        var kill = new ProcessStartInfo("kill") { ArgumentList = { signal, ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) } };
        var result = ChildProcess.Run(kill, CommandTimeoutMs);
        if (result is not { ExitCode: 0 })
            throw new InvalidOperationException($"kill {signal} {ProcessId} failed: {result?.StandardError}");
    }

    /// <summary>Runs an operator command on the server's executable and data folder; returns its exit code and output.</summary>
    public (int ExitCode, string Output) Operator(params string[] args)
    {
        var command = ChildProcess.Run(Dotnet(args), CommandTimeoutMs)
            ?? throw new TimeoutException($"the operator command \"{string.Join(' ', args)}\" did not finish");
        return (command.ExitCode, command.StandardOutput + command.StandardError);
    }

    public void Dispose()
    {
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    private ProcessStartInfo Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = DataDir };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        // Only this test's settings: nothing from the developer's shell may redirect or re-key the server.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("CashOut__", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        start.Environment["CASHOUT_SECRET"] = Secret;
        start.Environment["DOTNET_NOLOGO"] = "1";
        return start;
    }

    private void WaitUntilHealthy()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.ElapsedMilliseconds < StartTimeoutMs)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the cash-out server exited with code {_process.ExitCode}:\n{Output}");
            try
            {
                using var answer = http.GetAsync(BaseAddress + "/healthz").GetAwaiter().GetResult();
                if (answer.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the cash-out server did not answer /healthz on {BaseAddress}:\n{Output}");
    }

    private static string BuiltDll()
    {
        var path = typeof(CashOutServerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "CashOutServerDll")?.Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            throw new FileNotFoundException($"the cash-out server was not built where the test project expects it ({path}); build tests/TestSupport");
        return path;
    }
}
