using System.Net;
using CashOutServer.Config;
using CashOutServer.Reviews;
using CashOutServer.Settings;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace CashOutServer.ReviewConsole;

/// <summary>
/// The review console: a web application of its own on its own port, so that nothing of it is reachable on
/// the port devices use. It shares the stores, clock and logging of the server it runs in.
/// </summary>
public sealed partial class ConsoleHost(IServiceProvider services, IOptions<ConsoleOptions> options, ILogger<ConsoleHost> logger) : IHostedService, IAsyncDisposable
{
    private WebApplication? _app;

    /// <summary>Where the console listens, once started ("http://127.0.0.1:5081").</summary>
    public string? Address { get; private set; }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var o = options.Value;
        if (!IPAddress.TryParse(o.Bind, out var address) && !o.Bind.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            throw new OptionsValidationException(nameof(ConsoleOptions.Bind), typeof(ConsoleOptions), [$"{ConsoleOptions.Section}:Bind \"{o.Bind}\" is not an IP address"]);
        if (o.Port is < 0 or > 65535)
            throw new OptionsValidationException(nameof(ConsoleOptions.Port), typeof(ConsoleOptions), [$"{ConsoleOptions.Section}:Port must be between 0 and 65535"]);
        await services.GetRequiredService<IConsoleStore>().InitializeAsync(cancellationToken);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "CashOutServer.ReviewConsole" });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            if (address is null)
                kestrel.ListenLocalhost(o.Port);
            else
                kestrel.Listen(address, o.Port);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, InnerLifetime>();
        builder.Services.AddSingleton(services.GetRequiredService<ILoggerFactory>());
        builder.Services.AddSingleton(typeof(ILogger<>), typeof(Logger<>));
        // Tokens are checked by the same process that issued them, and sessions do not outlive it either.
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddAntiforgery(a =>
        {
            a.FormFieldName = "__form";
            a.Cookie.Name = "cashout_console_form";
            a.Cookie.SameSite = SameSiteMode.Strict;
            a.Cookie.HttpOnly = true;
            a.Cookie.SecurePolicy = Microsoft.AspNetCore.Http.CookieSecurePolicy.SameAsRequest;
            // The guard sends its own X-Frame-Options and frame-ancestors.
            a.SuppressXFrameOptionsHeader = true;
        });
        foreach (var shared in new[] { typeof(IReviewStore), typeof(IReviewQueueStore), typeof(IDecisionLog), typeof(IOperatorStore),
                     typeof(TimeProvider), typeof(ServedConfigStore), typeof(OperatorSessions), typeof(LoginThrottle) })
        {
            builder.Services.AddSingleton(shared, services.GetRequiredService(shared));
        }
        builder.Services.AddSingleton(options);
        // Behind the TLS proxy every log-in would come from the proxy's address and share one failure count.
        builder.Services.AddSingleton(services.GetRequiredService<IOptions<ForwardedHeadersOptions>>());

        var app = builder.Build();
        if (services.GetRequiredService<IOptions<CashOutOptions>>().Value.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        app.MapConsole();
        await app.StartAsync(cancellationToken);
        _app = app;
        Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        LogListening(logger, Address ?? "?");
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_app is not null)
            await _app.StopAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
        _app = null;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "review console on {Address}")]
    private static partial void LogListening(ILogger logger, string address);
}
