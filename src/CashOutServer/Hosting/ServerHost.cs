using System.Net;
using CashOutServer.Access;
using CashOutServer.Api;
using CashOutServer.Config;
using CashOutServer.ReviewConsole;
using CashOutServer.Reviews;
using CashOutServer.Security;
using CashOutServer.Settings;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace CashOutServer.Hosting;

/// <summary>Builds the web application: settings, services, limits and endpoints.</summary>
public static class ServerHost
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        ServerConfiguration.AddServerSources(builder.Configuration, args);
        // One line per refused or reset connection is noise an idle-connection flood multiplies; a summary
        // (ConnectionCapLog) takes its place. Added after the settings so that it always holds.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets", LogLevel.Error);
        // Every console line is escaped: the framework's own lines carry what clients send. Set after the
        // settings, so that no configured formatter name bypasses it.
        builder.Logging.AddConsole().AddConsoleFormatter<SafeConsoleFormatter, SimpleConsoleFormatterOptions>();
        builder.Services.PostConfigure<ConsoleLoggerOptions>(o => o.FormatterName = SafeConsoleFormatter.FormatterName);
        AddServices(builder.Services, builder.Configuration);

        var app = builder.Build();
        // Only with proxies named: the framework's handler with no known proxy would believe every client's header.
        if (TrustedProxies(app.Configuration).Length > 0)
            app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.MapStatusApi();
        app.MapRuleApi();
        app.MapReviewApi();
        app.MapCashStatusApi();
        return app;
    }

    /// <summary>
    /// Runs the server while it holds its database (a SQLite file; PostgreSQL is shared); returns 1 with one line
    /// on <paramref name="error"/> when another server holds it, its folder cannot be used or a port is taken.
    /// </summary>
    public static async Task<int> RunAsync(WebApplication app, TextWriter error)
    {
        // PostgreSQL is shared by design: any number of servers may use one database.
        if (!string.IsNullOrWhiteSpace(app.Configuration[$"{CashOutOptions.Section}:{nameof(CashOutOptions.Database)}"]))
            return await ListenAsync(app, error);
        var database = DatabasePath(app.Configuration);
        DatabaseLock? held;
        try
        {
            held = DatabaseLock.TryTake(database);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"the cash-out server cannot use {database}: {e.Message}");
            return 1;
        }
        if (held is null)
        {
            // Two servers on one database would each batch their own writes into it: the second one stops here.
            await error.WriteLineAsync($"another copy of the cash-out server is using {database}");
            return 1;
        }
        using (held)
            return await ListenAsync(app, error);
    }

    private static async Task<int> ListenAsync(WebApplication app, TextWriter error)
    {
        try
        {
            await app.RunAsync();
            return 0;
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            // The devices' port or the console's is taken: one line, not a crash.
            await error.WriteLineAsync($"the cash-out server cannot listen: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The review database the configuration names, read without validating the other settings: those are
    /// checked when the server starts, and reported there.
    /// </summary>
    public static string DatabasePath(IConfiguration configuration) =>
        new CashOutOptions { DataDir = configuration[$"{CashOutOptions.Section}:{nameof(CashOutOptions.DataDir)}"] }.DatabasePath();

    private static string[] TrustedProxies(IConfiguration configuration) =>
        configuration.GetSection($"{CashOutOptions.Section}:{nameof(CashOutOptions.TrustedProxies)}").Get<string[]>() ?? [];

    private static void AddServices(IServiceCollection services, ConfigurationManager configuration)
    {
        services.AddOptions<CashOutOptions>()
            .Bind(configuration.GetSection(CashOutOptions.Section))
            .Validate(o => CashOutOptions.IsUsableSecret(o.Secret), CashOutOptions.SecretRule)
            .Validate(o => o.Port is > 0 and <= 65535, "CashOut:Port must be between 1 and 65535")
            .Validate(o => o.MaxBodyBytes > 0, "CashOut:MaxBodyBytes must be positive")
            .Validate(o => o.MaxBalanceCents > 0, "CashOut:MaxBalanceCents must be positive")
            .Validate(o => !o.UsesPostgres || PostgresReviewStore.IsConnectionString(o.Database), CashOutOptions.DatabaseRule)
            .Validate(o => o.TrustedProxies.All(p => IPAddress.TryParse(p, out _)), "CashOut:TrustedProxies must list IP addresses")
            .ValidateOnStart();
        services.AddOptions<RateLimitOptions>().Bind(configuration.GetSection(RateLimitOptions.Section));
        services.AddOptions<AccessOptions>().Bind(configuration.GetSection(AccessOptions.Section));
        services.AddOptions<ConnectionOptions>().Bind(configuration.GetSection(ConnectionOptions.Section));

        // Out of descriptors, the runtime itself fails: connections are held below the open-file limit, with a
        // reserve left free. The runtime keeps a descriptor per loaded assembly, about two hundred, counted as well.
        services.AddSingleton(sp => new ConnectionGate(
            sp.GetRequiredService<IOptions<ConnectionOptions>>().Value.EffectiveMaxConnections(DescriptorLimit.Current(), DescriptorLimit.Open())));
        services.Replace(ServiceDescriptor.Singleton<IConnectionListenerFactory>(sp =>
            new GatedListenerFactory(ActivatorUtilities.CreateInstance<SocketTransportFactory>(sp), sp.GetRequiredService<ConnectionGate>())));
        services.AddSingleton<ConnectionCapLog>();
        services.AddHostedService(sp => sp.GetRequiredService<ConnectionCapLog>());
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<CashOutOptions>, IOptions<ConnectionOptions>, ConnectionGate>(
            (kestrel, settings, connectionSettings, gate) =>
        {
            var o = settings.Value;
            var c = connectionSettings.Value;
            kestrel.AddServerHeader = false;
            // One byte over the limit so that the handlers see the excess and answer 413 themselves.
            kestrel.Limits.MaxRequestBodySize = o.MaxBodyBytes + 1;
            // A backstop only: the gate stops accepting at the same count, before any descriptor is taken.
            kestrel.Limits.MaxConcurrentConnections = gate.Cap;
            kestrel.Limits.MaxConcurrentUpgradedConnections = Math.Max(0, c.MaxUpgradedConnections);
            // Idle connections are closed soon, so that the place they hold comes free for a real client.
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, c.KeepAliveSeconds));
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Max(1, c.RequestHeadersSeconds));
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(Math.Max(1, c.MinBodyBytesPerSecond), TimeSpan.FromSeconds(Math.Max(2, c.BodyGraceSeconds)));
            if (o.Bind.Equals("localhost", StringComparison.OrdinalIgnoreCase))
                kestrel.ListenLocalhost(o.Port);
            else if (IPAddress.TryParse(o.Bind, out var address))
                kestrel.Listen(address, o.Port);
            else
                throw new OptionsValidationException(nameof(CashOutOptions.Bind), typeof(CashOutOptions), [$"CashOut:Bind \"{o.Bind}\" is not an IP address"]);
        });

        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<CashOutOptions>>((forwarded, settings) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The balancer appends the address it saw: the last entry is the only one it vouches for.
            forwarded.ForwardLimit = 1;
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in settings.Value.TrustedProxies)
            {
                if (IPAddress.TryParse(proxy, out var address))
                    forwarded.KnownProxies.Add(address);
            }
        });

        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJsonContext.Default));
        services.AddAddressRateLimiting();

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<RequestSignature>();
        services.AddSingleton<ServedConfigStore>();
        services.AddSingleton<AccessPolicy>();
        services.AddSingleton<DeviceRateLimiter>();
        services.AddSingleton(sp => ReviewStores.Create(sp.GetRequiredService<IOptions<CashOutOptions>>().Value));
        services.AddSingleton<ServerLifecycle>();
        services.AddHostedService(sp => sp.GetRequiredService<ServerLifecycle>());
        services.AddReviewConsole(configuration);
    }
}
