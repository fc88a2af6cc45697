using System.Runtime.InteropServices;
using CashOutServer.Config;
using CashOutServer.Reviews;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Hosting;

/// <summary>
/// Start-up and shut-down steps: the served configuration and the database must be ready before the
/// first request; a pid file and SIGHUP let an operator reload the configuration without a restart.
/// </summary>
public sealed partial class ServerLifecycle(
    ServedConfigStore configs,
    IReviewStore store,
    IConfiguration configuration,
    IOptions<CashOutOptions> options,
    ILogger<ServerLifecycle> logger) : IHostedService
{
    private PosixSignalRegistration? _hangup;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        configs.Load();
        await store.InitializeAsync(cancellationToken);
        var where = ReviewStores.Describe(options.Value);
        LogStorage(logger, where);

        var pidFile = options.Value.PidFilePath();
        // With PostgreSQL no database file has made the folder.
        Security.PrivateFiles.CreateFolder(options.Value.ResolveDataDir());
        await File.WriteAllTextAsync(pidFile, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), cancellationToken);

        if (!OperatingSystem.IsWindows())
        {
            _hangup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context =>
            {
                // SIGHUP would end the process by default; here it means "reload".
                context.Cancel = true;
                Reload();
            });
        }
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _hangup?.Dispose();
        var pidFile = options.Value.PidFilePath();
        try
        {
            if (File.Exists(pidFile) && File.ReadAllText(pidFile).Trim() == Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
                File.Delete(pidFile);
        }
        catch (IOException)
        {
            // A stale pid file is harmless: the reload command reports a process that is gone.
        }
        return Task.CompletedTask;
    }

    /// <summary>Re-reads the settings files (device access policy) and the served configuration.</summary>
    public void Reload()
    {
        (configuration as IConfigurationRoot)?.Reload();
        configs.TryReload();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "review database {Where}")]
    private static partial void LogStorage(ILogger logger, string where);
}
