using Microsoft.Extensions.Configuration.Json;

namespace CashOutServer.Settings;

/// <summary>Configuration sources shared by the server and the operator commands.</summary>
public static class ServerConfiguration
{
    /// <summary>Environment variable that overrides the settings file's secret.</summary>
    public const string SecretVariable = "CASHOUT_SECRET";

    /// <summary>Environment variable that overrides the settings file's database connection string.</summary>
    public const string DatabaseVariable = "CASHOUT_DATABASE";

    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--port"] = "CashOut:Port",
        ["--bind"] = "CashOut:Bind",
        ["--operator-port"] = "CashOut:Console:Port",
        ["--operator-bind"] = "CashOut:Console:Bind",
        ["--data-dir"] = "CashOut:DataDir",
        ["--config"] = "CashOut:ConfigFile",
    };

    /// <summary>
    /// Adds the settings file beside the executable (lowest precedence, so the server finds it whatever
    /// the working directory), the command-line switches, and the secret from the environment.
    /// </summary>
    public static void AddServerSources(IConfigurationBuilder config, string[] args)
    {
        var beside = new JsonConfigurationSource
        {
            Path = Path.Combine(AppContext.BaseDirectory, "appsettings.json"),
            Optional = true,
            ReloadOnChange = false,
        };
        beside.ResolveFileProvider();
        config.Sources.Insert(0, beside);

        config.AddCommandLine(args, new Dictionary<string, string>(SwitchMappings));

        // Kept out of the command line on purpose: arguments are visible to every user of the machine.
        var secret = Environment.GetEnvironmentVariable(SecretVariable);
        if (!string.IsNullOrEmpty(secret))
            config.AddInMemoryCollection([new KeyValuePair<string, string?>("CashOut:Secret", secret)]);
        // The same for the connection string, which can carry a password.
        var database = Environment.GetEnvironmentVariable(DatabaseVariable);
        if (!string.IsNullOrEmpty(database))
            config.AddInMemoryCollection([new KeyValuePair<string, string?>("CashOut:Database", database)]);
    }

    /// <summary>The configuration the operator commands see: the same files, environment and switches as the server.</summary>
    public static IConfiguration BuildForCommands(string[] args)
    {
        var config = new ConfigurationBuilder();
        config.AddEnvironmentVariables();
        AddServerSources(config, args);
        return config.Build();
    }
}
