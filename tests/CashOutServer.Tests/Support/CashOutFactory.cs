/*
 * Hosts the server for a test with settings, clock and logging replaced where a test needs
 * control. The constructor only stores the settings; ConfigureWebHost applies them when the host
 * is first built, which reading Services or creating a client triggers. Disposing stops the host
 * and then removes its data folder.
 */
using CashOutServer.Reviews;
using CashOutServer.Settings;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace CashOutServer.Tests.Support;

/// <summary>The real server in memory, on its own temporary data folder, with a fixed clock and captured logs.</summary>
public class CashOutFactory : WebApplicationFactory<Program>
{
    public static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly Dictionary<string, string?> _settings;

    public CashOutFactory()
        : this([])
    {
    }

    internal CashOutFactory(Dictionary<string, string?> settings)
    {
        _settings = settings;
    }

    public string DataDir { get; } = Directory.CreateTempSubdirectory("cashout-tests-").FullName;

    public CapturingLoggerProvider Logs { get; } = new();

    /// <summary>
    /// Read from the bound options, so it is the key the running server uses. Reading it starts the
    /// host if needed.
    /// </summary>
    public string Secret => Services.GetRequiredService<IOptions<CashOutOptions>>().Value.Secret;

    public IReviewStore Store => Services.GetRequiredService<IReviewStore>();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("CashOut:DataDir", DataDir);
        // Any free port: factories run side by side.
        builder.UseSetting("CashOut:Console:Port", "0");
        // Limits are off unless a test is about them.
        builder.UseSetting("CashOut:RateLimit:PerAddress:PermitLimit", "0");
        builder.UseSetting("CashOut:RateLimit:PerDevice:PermitLimit", "0");
        // Applied last, so a test's own value replaces a default above, for example a PermitLimit
        // other than 0.
        foreach (var (key, value) in _settings)
            builder.UseSetting(key, value);
        builder.ConfigureLogging(logging => logging.AddProvider(Logs));
        builder.ConfigureTestServices(services =>
        {
            // Test services are registered after the server's own, so its clock is there to be
            // removed.
            services.RemoveAll<TimeProvider>();
            services.AddSingleton<TimeProvider>(new FixedClock(Now));
        });
    }

    protected override void Dispose(bool disposing)
    {
        // The host goes first, since it may still hold files open in the folder. A failed delete
        // with an IOException only leaves a temporary folder behind.
        base.Dispose(disposing);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Only the wall clock stands still: timers and timestamps from the base class keep running in
    /// real time.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
