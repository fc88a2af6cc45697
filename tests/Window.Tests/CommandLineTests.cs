/*
 * Runs play.sh and the built game as child processes and checks their exit codes and output,
 * covering both refused starts and a one-frame run that succeeds. Tests of play.sh go through
 * Play, which points the script at an in-process HTTP listener by port, so the listener's request
 * count shows whether the cash-out script was reached. The data folder refusals start the game
 * directly, with no listener. Files the tests create go in one temporary folder per test case,
 * which is also play.sh's working directory.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>What ./play.sh and the built game answer before a run starts: help, refused options, unusable data folders.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases never see each other's
    /// files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("command-line-tests-").FullName;

    /// <summary>
    /// The rows are static and cannot know the instance's folder, so {file} stands for a path that
    /// the test fills in, both in the arguments and in the expected answer.
    /// </summary>
    public static TheoryData<string, int, string> PlayAnswers => new()
    {
        { "--help", 0, "Usage: Game [options]" },
        { "--size big", 2, "Game: --size wants WxH with sides from 64 to 16384 pixels, not \"big\"" },
        { "--frames", 2, "Game: --frames needs a value" },
        { "--data-dir {file}", 2, "Game: cannot use {file} as the data folder: it is a file." },
    };

    [Theory]
    [MemberData(nameof(PlayAnswers))]
    public void PlayAnswersHelpAndRefusesABadRunWithoutGoingToTheCashOutServer(string args, int exitCode, string answer)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "kept");
        using var server = new AnsweringHealthCheck();

        // The path goes in before the split on spaces, so "--data-dir {file}" becomes two
        // arguments only while the temporary path has no space in it.
        var run = Play(server.Port, args.Replace("{file}", file, StringComparison.Ordinal).Split(' '));

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(answer.Replace("{file}", file, StringComparison.Ordinal), run.Stdout + run.Stderr, StringComparison.Ordinal);
        // tools/with-server.sh speaks before anything else, whether it starts a server or finds one answering.
        Assert.DoesNotContain("with-server:", run.Stderr, StringComparison.Ordinal);
        // Even a connection that sent nothing would be counted, so zero means that the script's
        // health check never ran.
        Assert.Equal(0, server.Requests);
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void PlayRunsAGameWhoseOptionsPassThroughTheCashOutServerScript()
    {
        using var server = new AnsweringHealthCheck();

        var run = Play(server.Port, "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains($"with-server: a cash-out server already answers on port {server.Port}; using it", run.Stderr, StringComparison.Ordinal);
        Assert.True(server.Requests > 0);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "game.log")));
    }

    public static TheoryData<string> UnusableFolders => ["a file", "a folder under a file", "a folder that cannot be created", "a folder that cannot be written"];

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolderIsRefusedWithExitTwoAndOneSentence(string kind)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "kept");
        // Each reason must match the game's wording exactly, because the whole of stderr is
        // compared below.
        var (folder, reason) = kind switch
        {
            "a file" => (file, "it is a file"),
            "a folder under a file" => (Path.Combine(file, "data"), $"it cannot be created ({file} is a file)"),
            // The kernel's own folders refuse even the superuser.
            "a folder that cannot be created" => ("/proc/merge2048-data", "it cannot be created"),
            _ => ("/proc/self", "it cannot be written"),
        };

        var run = FinishedProcess.Game("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"Game: cannot use {folder} as the data folder: {reason}.\n", run.Stderr);
        Assert.Equal("", run.Stdout);
        Assert.Equal("kept", File.ReadAllText(file));
    }

    private FinishedProcess Play(int cashOutPort, params string[] args)
    {
        var root = FinishedProcess.RepositoryRoot();
        return FinishedProcess.Run(Path.Combine(root, "play.sh"), args, new Dictionary<string, string>
        {
            // The build the tests belong to, in place of play.sh's own Release build.
            ["GAME_DLL"] = FinishedProcess.GameDll(),
            ["CASHOUT_PORT"] = cashOutPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, workingDirectory: _dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A loopback port that answers every request with 200, so that tools/with-server.sh takes it for a running
    /// cash-out server and never starts one.
    /// </summary>
    private sealed class AnsweringHealthCheck : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _loop;
        private int _requests;

        public AnsweringHealthCheck()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _loop = Task.Run(Serve);
        }

        public int Port { get; }
        public int Requests => Volatile.Read(ref _requests);

        /// <summary>
        /// Takes one connection at a time on a pool thread until Stop makes the pending accept
        /// throw, which is the loop's normal end.
        /// </summary>
        private async Task Serve()
        {
            while (true)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var seen = new StringBuilder();
                    var buffer = new byte[1024];
                    // The blank line that ends the headers can be split between reads, such as
                    // "\r\n\r" and then "\n", so the search covers all the text so far.
                    while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var n = await stream.ReadAsync(buffer);
                        if (n == 0) break;
                        seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // Counted before the answer is written, so a client that has its answer is
                    // already in Requests.
                    Interlocked.Increment(ref _requests);
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
                }
            }
        }

        public void Dispose()
        {
            // Stop must come before the wait, or the loop would sit in accept until the timeout.
            _listener.Stop();
            _loop.Wait(FinishedProcess.ExitTimeoutMs);
        }
    }
}
