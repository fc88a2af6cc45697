using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CashOutServer.Tests.Support;

/// <summary>The server's executable in a process of its own on a free loopback port, as an operator runs it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    public const string Secret = "abcdefghijklmnopqr";

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _dataDir;

    private ServerProcess(Process process, string dataDir, int port)
    {
        _process = process;
        _dataDir = dataDir;
        Client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
    }

    public HttpClient Client { get; }

    /// <summary>The review console's address, from the line the server logs when its console listens.</summary>
    public async Task<string> ConsoleAddressAsync()
    {
        const string listening = "review console on ";
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var line = Output.Split('\n').FirstOrDefault(l => l.Contains(listening, StringComparison.Ordinal));
            if (line is not null)
                return line[(line.IndexOf(listening, StringComparison.Ordinal) + listening.Length)..].Trim();
            await Task.Delay(50);
        }
        throw new InvalidOperationException($"the server logged no console address:\n{Output}");
    }

    /// <summary>What the process wrote so far, for the message of a failed assertion.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "CashOutServer.dll");

    /// <summary>
    /// Starts a server on the PostgreSQL <paramref name="database"/> (null: the SQLite file in its own data folder),
    /// with the rate limits off unless <paramref name="settings"/> (switch and value pairs) set them, and waits
    /// until it answers its health check.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string? database, params string[] settings)
    {
        var port = FreePort();
        var dataDir = Directory.CreateTempSubdirectory("cashout-instance-").FullName;
        // The console on a port of the system's choosing: two servers on one machine cannot share one.
        var start = Start(database, ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--operator-port", "0", "--data-dir", dataDir,
            "--CashOut:RateLimit:PerAddress:PermitLimit", "0", "--CashOut:RateLimit:PerDevice:PermitLimit", "0", .. settings]);
        var server = new ServerProcess(Process.Start(start)!, dataDir, port);
        server._process.OutputDataReceived += (_, e) => server.Append(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        for (var attempt = 0; attempt < 300 && !server._process.HasExited; attempt++)
        {
            try
            {
                if ((await server.Client.GetAsync("/healthz")).IsSuccessStatusCode)
                    return server;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        var output = server.Output;
        await server.DisposeAsync();
        throw new InvalidOperationException($"the server did not start:\n{output}");
    }

    /// <summary>Runs an operator command of the executable on <paramref name="database"/>; returns its exit code and output.</summary>
    public static async Task<(int ExitCode, string Output)> CommandAsync(string database, params string[] args)
    {
        using var process = Process.Start(Start(database, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private static ProcessStartInfo Start(string? database, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ServerDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (database is null)
            start.Environment.Remove("CASHOUT_DATABASE");
        else
            start.Environment["CASHOUT_DATABASE"] = database;
        start.Environment["CASHOUT_SECRET"] = Secret;
        return start;
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
