using CashOutServer.Reviews;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.ReviewConsole;

/// <summary>Registers the review console and the stores behind it.</summary>
public static class ConsoleServices
{
    /// <summary>Call after the review store and the start-up steps are registered: the console starts after them.</summary>
    public static IServiceCollection AddReviewConsole(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<ConsoleOptions>().Bind(configuration.GetSection(ConsoleOptions.Section));
        services.AddSingleton(sp => ReviewStores.CreateConsole(sp.GetRequiredService<IOptions<CashOutOptions>>().Value));
        services.AddSingleton<IReviewQueueStore>(sp => sp.GetRequiredService<IConsoleStore>());
        services.AddSingleton<IDecisionLog>(sp => sp.GetRequiredService<IConsoleStore>());
        services.AddSingleton<IOperatorStore>(sp => sp.GetRequiredService<IConsoleStore>());
        services.AddSingleton<OperatorSessions>();
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<ConsoleHost>();
        services.AddHostedService(sp => sp.GetRequiredService<ConsoleHost>());
        return services;
    }
}
