using System.Diagnostics;
using Npgsql;

namespace CashOutServer.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL cluster for the tests: initdb into a temporary folder, the server on a Unix socket
/// in that folder only (no TCP port), stopped and deleted afterwards. As root it runs as the "postgres" user,
/// since initdb and postgres refuse root. Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    /// <summary>The folder of initdb and pg_ctl, or null when PostgreSQL is not installed.</summary>
    public static readonly string? BinFolder = FindBinFolder();

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static readonly string? Missing =
        BinFolder is null ? "PostgreSQL is not installed (no initdb and pg_ctl on PATH or in /usr/lib/postgresql/*/bin)"
        : IsRoot && !File.ReadLines("/etc/passwd").Any(l => l.StartsWith("postgres:", StringComparison.Ordinal))
            ? "the tests run as root and there is no \"postgres\" user to run PostgreSQL as"
        : null;

    public static string NotInstalled => $"{Missing}: the PostgreSQL tests are skipped";

    private string? _root;
    private Exception? _failure;

    public static bool IsInstalled => Missing is null;

    private string Root => _failure is not null
        ? throw new InvalidOperationException("the throw-away PostgreSQL cluster did not start", _failure)
        : _root ?? throw new InvalidOperationException(NotInstalled);

    private string DataFolder => Path.Combine(_root ?? throw new InvalidOperationException(NotInstalled), "data");

    private static bool IsRoot => Environment.UserName == "root";

    public async Task InitializeAsync()
    {
        if (!IsInstalled)
            return;
        try
        {
            await StartAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // Kept for the PostgreSQL tests to report: the other tests of the collection do not need the cluster.
            _failure = e;
        }
    }

    private async Task StartAsync()
    {
        if (BinFolder is null)
            return;
        _root = Directory.CreateTempSubdirectory("cashout-pg-").FullName;
        if (IsRoot)
            await RunAsync("chown", "postgres:postgres", _root);
        await RunAsPostgresAsync(Path.Combine(BinFolder, "initdb"), "-D", DataFolder, "-U", "cashout", "-A", "trust", "-E", "UTF8", "--no-locale", "--no-sync");
        // Only the socket in the private folder: nobody else on the machine reaches the trusting cluster.
        await File.AppendAllTextAsync(Path.Combine(DataFolder, "postgresql.conf"), $"""

            listen_addresses = ''
            unix_socket_directories = '{_root}'
            unix_socket_permissions = 0700
            max_connections = 300
            fsync = off
            synchronous_commit = off
            full_page_writes = off

            """);
        await RunAsPostgresAsync(Path.Combine(BinFolder, "pg_ctl"), "-D", DataFolder, "-l", Path.Combine(Root, "server.log"), "-w", "-t", "60", "start");
    }

    public async Task DisposeAsync()
    {
        if (_root is null)
            return;
        NpgsqlConnection.ClearAllPools();
        try
        {
            if (_failure is null)
                await RunAsPostgresAsync(Path.Combine(BinFolder!, "pg_ctl"), "-D", DataFolder, "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>The connection string of a database of the cluster.</summary>
    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = Root, Username = "cashout", Database = database }.ConnectionString;

    /// <summary>Creates an empty database with a new name and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = $"t_{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            // A name made here from a GUID, never from input.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    private static string? FindBinFolder()
    {
        static bool Has(string folder) => Runs(Path.Combine(folder, "initdb")) && Runs(Path.Combine(folder, "pg_ctl"));

        // A link into a removed installation counts as missing.
        static bool Runs(string program)
        {
            var file = new FileInfo(program);
            return file.Exists && (file.LinkTarget is null || file.ResolveLinkTarget(returnFinalTarget: true)?.Exists == true);
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Has(folder))
                return folder;
        }
        if (!Directory.Exists("/usr/lib/postgresql"))
            return null;
        // The newest installed major version.
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => (Folder: Path.Combine(d, "bin"), Major: int.TryParse(Path.GetFileName(d), out var m) ? m : -1))
            .Where(x => Has(x.Folder))
            .OrderByDescending(x => x.Major)
            .Select(x => x.Folder)
            .FirstOrDefault();
    }

    private static Task RunAsPostgresAsync(string program, params string[] args) =>
        IsRoot ? RunAsync("runuser", ["-u", "postgres", "--", program, .. args]) : RunAsync(program, args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await error}{await output}");
    }
}
