using System.Diagnostics;
using System.Globalization;
using CashOutServer.Config;
using CashOutServer.Reviews;
using CashOutServer.Security;
using CashOutServer.Settings;

namespace CashOutServer.Operator;

/// <summary>
/// The operator's command line on the server's executable. It works on the same database as the
/// running server (SQLite allows both at once), so reviews can be handled while the server runs.
/// </summary>
public static class OperatorCommands
{
    public const string Usage = """
        Usage:
          CashOutServer [--port N] [--bind ADDRESS] [--operator-port N] [--operator-bind ADDRESS]
                        [--data-dir DIR] [--config FILE]
              Runs the cash-out server (default 127.0.0.1:5080) and its review console
              (default http://127.0.0.1:5081).
          CashOutServer reviews list [--status pending|approved|rejected] [--limit N]
          CashOutServer reviews show ID
          CashOutServer reviews count [--status pending|approved|rejected]
          CashOutServer reviews approve ID [--reason TEXT]
          CashOutServer reviews reject ID --reason TEXT
              Review payout requests. Approving or rejecting only records the decision;
              each decision is kept in the audit log under "cli:" and the system user.
          CashOutServer operators add NAME
          CashOutServer operators list
          CashOutServer operators remove NAME
              Accounts of the review console. "add" asks for the password twice.
          CashOutServer config check [--config FILE]
              Checks a served configuration file without starting the server.
          CashOutServer config reload [--data-dir DIR]
              Asks the running server to reload its settings and served configuration (SIGHUP).

        Options:
          --port N         port to listen on (CashOut:Port, default 5080)
          --bind ADDRESS   address to listen on (CashOut:Bind, default 127.0.0.1)
          --operator-port N        port of the review console (CashOut:Console:Port, default 5081)
          --operator-bind ADDRESS  address of the review console (CashOut:Console:Bind, default 127.0.0.1)
          --data-dir DIR   folder of the review database (CashOut:DataDir,
                           default $XDG_DATA_HOME/kibo-cashout or ~/.local/share/kibo-cashout)
          --config FILE    served SDK configuration (CashOut:ConfigFile, default sdk-config.json
                           beside the executable)
          --help           shows this text

        Environment:
          CASHOUT_SECRET   the signing key shared with the SDK; overrides CashOut:Secret
                           of appsettings.json
          CASHOUT_DATABASE a PostgreSQL connection string (CashOut:Database) shared by
                           several servers; without it, the SQLite file in the data folder
        """;

    /// <summary>
    /// The switches that RunAsync passes on to the configuration. Those left out, such as --status,
    /// --limit and --reason, are read by the handlers from the parsed dictionary instead.
    /// </summary>
    private static readonly string[] ConfigSwitches = ["--port", "--bind", "--data-dir", "--config"];

    /// <summary>True when the arguments ask for a command rather than for the server.</summary>
    public static bool Handles(string[] args) =>
        args.Contains("--help") || args.Contains("-h") || (args.Length > 0 && args[0] is "reviews" or "operators" or "config" or "help");

    /// <param name="input">Where "operators add" reads passwords; null is the terminal (without echo) or redirected stdin.</param>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, TextReader? input = null)
    {
        if (args.Contains("--help") || args.Contains("-h") || args[0] == "help")
        {
            await output.WriteLineAsync(Usage);
            return 0;
        }

        if (!TryParse(args, out var words, out var switches, out var problem))
            return await UsageError(error, problem);

        var configArgs = switches.Where(s => ConfigSwitches.Contains(s.Key)).SelectMany(s => new[] { s.Key, s.Value }).ToArray();
        var options = new CashOutOptions();
        ServerConfiguration.BuildForCommands(configArgs).GetSection(CashOutOptions.Section).Bind(options);

        return (words.ElementAtOrDefault(0), words.ElementAtOrDefault(1)) switch
        {
            ("operators", "add") when words.Count == 3 =>
                await WithStores(options, error, (_, _, accounts) => OperatorAccountCommands.AddAsync(accounts, words[2], new PasswordPrompt(input, output), output, error), create: true),
            ("operators", "list") when words.Count == 2 => await WithStores(options, error, (_, _, accounts) => OperatorAccountCommands.ListAsync(accounts, output)),
            ("operators", "remove") when words.Count == 3 =>
                await WithStores(options, error, (_, _, accounts) => OperatorAccountCommands.RemoveAsync(accounts, words[2], output, error)),
            ("reviews", "list") => await WithStore(options, error, store => ListAsync(store, switches, output, error)),
            ("reviews", "count") => await WithStore(options, error, store => CountAsync(store, switches, output, error)),
            ("reviews", "show") when words.Count == 3 => await WithStores(options, error, (store, decisions, _) => ShowAsync(store, decisions, words[2], output, error)),
            ("reviews", "approve") when words.Count == 3 =>
                await WithStores(options, error, (store, decisions, _) => DecideAsync(store, decisions, words[2], ReviewStatus.Approved, switches.GetValueOrDefault("--reason"), output, error)),
            ("reviews", "reject") when words.Count == 3 && switches.ContainsKey("--reason") =>
                await WithStores(options, error, (store, decisions, _) => DecideAsync(store, decisions, words[2], ReviewStatus.Rejected, switches["--reason"], output, error)),
            ("reviews", "reject") when words.Count == 3 => await UsageError(error, "reject needs --reason TEXT"),
            ("config", "check") => await CheckConfigAsync(options, output, error),
            ("config", "reload") => await ReloadAsync(options, output, error),
            _ => await UsageError(error, $"unknown command \"{string.Join(' ', words)}\""),
        };
    }

    /// <summary>
    /// Splits the arguments by position: "reviews reject 42 --reason late" gives the words reviews,
    /// reject, 42 and the switch --reason with the value late. Switches may stand before, between
    /// or after the words.
    /// </summary>
    private static bool TryParse(string[] args, out List<string> words, out Dictionary<string, string> switches, out string problem)
    {
        words = [];
        switches = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(args[i]);
                continue;
            }
            // The last argument has nothing after it to serve as its value, so the whole command
            // is refused before anything runs.
            if (i + 1 >= args.Length)
            {
                problem = $"{args[i]} needs a value";
                return false;
            }
            // The key is evaluated before ++i moves on to the value, and the loop's own i++ then
            // steps past both. The value is taken unchecked, even if it starts with "--"; a
            // repeated switch keeps its last value.
            switches[args[i]] = args[++i];
        }
        return true;
    }

    /// <summary>
    /// Returns 2, which lets a script tell a mistyped command from one that was understood but
    /// failed with 1. The problem text may quote arguments, so it is escaped.
    /// </summary>
    private static async Task<int> UsageError(TextWriter error, string problem)
    {
        await error.WriteLineAsync($"error: {LogText.Safe(problem, 400)}");
        await error.WriteLineAsync("Run CashOutServer --help for the commands.");
        return 2;
    }

    private static Task<int> WithStore(CashOutOptions options, TextWriter error, Func<IReviewStore, Task<int>> action) =>
        WithStores(options, error, (store, _, _) => action(store));

    private static async Task<int> WithStores(CashOutOptions options, TextWriter error, Func<IReviewStore, IDecisionLog, IOperatorStore, Task<int>> action, bool create = false)
    {
        if (options.UsesPostgres)
        {
            if (!PostgresReviewStore.IsConnectionString(options.Database))
            {
                await error.WriteLineAsync($"error: {CashOutOptions.DatabaseRule}");
                return 1;
            }
            await using var shared = new PostgresReviewStore(options.Database!);
            await using var sharedConsole = new PostgresConsoleStore(options.Database!);
            try
            {
                await shared.InitializeAsync();
                await sharedConsole.InitializeAsync();
            }
            catch (Exception e) when (e is Npgsql.NpgsqlException or InvalidOperationException)
            {
                await error.WriteLineAsync($"error: cannot use the review database {LogText.Safe(ReviewStores.Describe(options), 400)}: {LogText.Safe(e.Message, 400)}");
                return 1;
            }
            return await action(shared, sharedConsole, sharedConsole);
        }
        var path = options.DatabasePath();
        // An operator's typo in --data-dir should not quietly create an empty database; only the first account
        // may come before the server's first start.
        if (!create && !File.Exists(path))
        {
            await error.WriteLineAsync($"error: no review database at {LogText.Safe(path, 400)}");
            return 1;
        }
        await using var store = new SqliteReviewStore(path);
        await store.InitializeAsync();
        var console = new SqliteConsoleStore(path);
        await console.InitializeAsync();
        return await action(store, console, console);
    }

    /// <summary>The name the audit log gives decisions taken here: an account name can never contain the colon.</summary>
    public static string CliOperator() =>
        "cli:" + (string.IsNullOrWhiteSpace(Environment.UserName) ? "?" : LogText.Safe(Environment.UserName, 64));

    /// <summary>
    /// Returns true with a null status when --status is absent, so null means "no filter given" and
    /// not a mistake. Only text that ReviewStatusText does not know returns false, with the problem
    /// filled in.
    /// </summary>
    private static bool TryStatus(Dictionary<string, string> switches, out ReviewStatus? status, out string problem)
    {
        status = null;
        problem = "";
        if (!switches.TryGetValue("--status", out var text))
            return true;
        if (ReviewStatusText.TryParse(text, out var parsed))
        {
            status = parsed;
            return true;
        }
        problem = $"unknown status \"{text}\" (pending, approved or rejected)";
        return false;
    }

    private static async Task<int> ListAsync(IReviewStore store, Dictionary<string, string> switches, TextWriter output, TextWriter error)
    {
        if (!TryStatus(switches, out var status, out var problem))
            return await UsageError(error, problem);
        var limit = 50;
        // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail to parse, as does a
        // number too large for an int; "0" parses and is caught by the second test. A failed parse
        // sets limit to 0, but the method returns before using it.
        if (switches.TryGetValue("--limit", out var limitText)
            && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit <= 0))
        {
            return await UsageError(error, "--limit needs a positive number");
        }

        var reviews = await store.ListAsync(status, limit);
        string[] header = ["ID", "CREATED (UTC)", "STATUS", "ITEM", "VALUE", "BALANCE", "DEVICE", "PAYPAL ACCOUNT", "EMAIL"];
        // Each cell is built through a lambda that Field calls only if the member is readable, so
        // one damaged value costs a cell and not the listing. The cells must stay in the order of
        // the header, because the table matches them by index.
        var rows = reviews.Select(r => new[]
        {
            Field(r, nameof(r.Id), () => LogText.Safe(r.Id, 40)),
            Field(r, nameof(r.CreatedAt), () => r.CreatedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            Field(r, nameof(r.Status), () => r.Status.ToText()),
            Field(r, nameof(r.ItemName), () => LogText.Safe(r.ItemName, 16)),
            Field(r, nameof(r.ItemValue), () => Money(r.ItemValue)),
            Field(r, nameof(r.Amount), () => Money(r.Amount)),
            Field(r, nameof(r.DeviceId), () => LogText.Safe(r.DeviceId, 40)),
            Field(r, nameof(r.PaypalAccount), () => LogText.Safe(r.PaypalAccount, 60)),
            Field(r, nameof(r.Email), () => LogText.Safe(r.Email, 60)),
        }).ToList();
        await WriteTableAsync(output, header, rows);
        // Counts the rows just printed, which the limit may have cut short; "reviews count" asks
        // the store for the number instead.
        await output.WriteLineAsync($"{rows.Count} request(s)");
        return 0;
    }

    private static async Task<int> CountAsync(IReviewStore store, Dictionary<string, string> switches, TextWriter output, TextWriter error)
    {
        if (!TryStatus(switches, out var status, out var problem))
            return await UsageError(error, problem);
        await output.WriteLineAsync((await store.CountAsync(status)).ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static async Task<int> ShowAsync(IReviewStore store, IDecisionLog decisions, string id, TextWriter output, TextWriter error)
    {
        if (await store.GetAsync(id) is not { } r)
        {
            await error.WriteLineAsync($"error: no review request {LogText.Safe(id, 200)}");
            return 1;
        }
        (string, string)[] lines =
        [
            ("id", Field(r, nameof(r.Id), () => LogText.Safe(r.Id, 200))),
            ("status", Field(r, nameof(r.Status), () => r.Status.ToText())),
            ("created", Field(r, nameof(r.CreatedAt), () => r.CreatedAt.UtcDateTime.ToString("u", CultureInfo.InvariantCulture))),
            ("device", Field(r, nameof(r.DeviceId), () => LogText.Safe(r.DeviceId, 200))),
            ("game", Field(r, nameof(r.GameId), () => LogText.Safe(r.GameId, 200))),
            ("package", Field(r, nameof(r.Package), () => LogText.Safe(r.Package, 200))),
            ("paypal account", Field(r, nameof(r.PaypalAccount), () => LogText.Safe(r.PaypalAccount, 400))),
            ("email", Field(r, nameof(r.Email), () => LogText.Safe(r.Email, 400))),
            ("item", $"{Field(r, nameof(r.ItemName), () => LogText.Safe(r.ItemName))} ({Field(r, nameof(r.ItemValue), () => Money(r.ItemValue))})"),
            ("reported balance", Field(r, nameof(r.Amount), () => Money(r.Amount))),
            ("config version", Field(r, nameof(r.ConfigVersion), () => LogText.Safe(r.ConfigVersion, 200))),
            ("achievements", Field(r, nameof(r.Achievements), () => LogText.Safe(r.Achievements, 4000))),
            ("reason", Field(r, nameof(r.Reason), () => r.Reason is null ? "" : LogText.Safe(r.Reason, 1000))),
            ("decided", Field(r, nameof(r.DecidedAt), () => r.DecidedAt?.UtcDateTime.ToString("u", CultureInfo.InvariantCulture) ?? "")),
        ];
        foreach (var (name, value) in lines)
            await output.WriteLineAsync($"{name,-17} {value}");
        foreach (var e in await decisions.ForReviewAsync(r.Id))
        {
            var why = e.Reason is null ? "" : $": {LogText.Safe(e.Reason, 1000)}";
            await output.WriteLineAsync(
                $"{"audit",-17} {e.At.UtcDateTime.ToString("u", CultureInfo.InvariantCulture)} {e.Decision.ToText()} by {LogText.Safe(e.Operator, 80)}{why}");
        }
        return 0;
    }

    private static async Task<int> DecideAsync(IReviewStore store, IDecisionLog decisions, string id, ReviewStatus decision, string? reason, TextWriter output, TextWriter error)
    {
        var outcome = await decisions.DecideAsync(id, decision, reason, CliOperator(), DateTimeOffset.UtcNow);
        switch (outcome)
        {
            case DecisionOutcome.Done:
                await output.WriteLineAsync($"{decision.ToText()} {LogText.Safe(id, 200)}");
                return 0;
            case DecisionOutcome.NotFound:
                await error.WriteLineAsync($"error: no review request {LogText.Safe(id)}");
                return 1;
            default:
                var current = await store.GetAsync(id);
                await error.WriteLineAsync($"error: review request {LogText.Safe(id, 200)} is already {current?.Status.ToText()}");
                return 1;
        }
    }

    /// <summary>
    /// Reads the file through ServedConfigStore.ReadFile without touching a running server. An
    /// InvalidDataException becomes an error line and code 1; other exceptions pass to the caller.
    /// </summary>
    private static async Task<int> CheckConfigAsync(CashOutOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            var loaded = ServedConfigStore.ReadFile(options.ResolveConfigFile());
            await output.WriteLineAsync(
                $"{LogText.Safe(options.ResolveConfigFile(), 400)}: version {LogText.Safe(loaded.Version)}, {loaded.Config.Items.Count} items, {loaded.Config.PopRules.Count} pop rules");
            return 0;
        }
        catch (InvalidDataException e)
        {
            await error.WriteLineAsync($"error: {LogText.Safe(e.Message, 1000)}");
            return 1;
        }
    }

    /// <summary>
    /// Finds the server through the pid file that ServerLifecycle writes at start-up, so the
    /// options given here must lead to the same path as the server's own.
    /// </summary>
    private static async Task<int> ReloadAsync(CashOutOptions options, TextWriter output, TextWriter error)
    {
        var pidFile = options.PidFilePath();
        // A missing file and one whose trimmed content is not a plain number end the same way; pid
        // is assigned only past both tests.
        if (!File.Exists(pidFile)
            || !int.TryParse((await File.ReadAllTextAsync(pidFile)).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
        {
            await error.WriteLineAsync($"error: no running server found ({LogText.Safe(pidFile, 400)} is missing)");
            return 1;
        }
        // Sends SIGHUP, which the server's handler answers with Reload. ArgumentList passes each
        // argument separately, so no quoting is involved.
        var kill = new ProcessStartInfo("kill") { ArgumentList = { "-HUP", pid.ToString(CultureInfo.InvariantCulture) } };
        using var process = Process.Start(kill)!;
        await process.WaitForExitAsync();
        // A nonzero code means kill could not deliver the signal, for example because the process
        // is gone. Zero proves only delivery, not that the new configuration was accepted.
        if (process.ExitCode != 0)
        {
            await error.WriteLineAsync($"error: server process {pid} did not take the signal");
            return 1;
        }
        await output.WriteLineAsync($"reload requested from server process {pid}; its log says whether the new configuration was taken");
        return 0;
    }

    /// <summary>A field as shown, or "(unreadable)" when the row's stored value could not be read.</summary>
    private static string Field(ReviewRecord r, string member, Func<string> shown) =>
        r.Unreadable.Contains(member) ? Unreadable : shown();

    private const string Unreadable = "(unreadable)";

    /// <summary>
    /// The sign is written separately because the division drops it for small amounts: -5 gives 0
    /// and 5, shown as "-0.05", and 705 gives "7.05". Dividing before Math.Abs also keeps
    /// long.MinValue from overflowing.
    /// </summary>
    private static string Money(long cents) =>
        string.Create(CultureInfo.InvariantCulture, $"{(cents < 0 ? "-" : "")}{Math.Abs(cents / 100)}.{Math.Abs(cents % 100):00}");

    private static async Task WriteTableAsync(TextWriter output, string[] header, List<string[]> rows)
    {
        // Each column is as wide as its longest cell or its heading. Max throws on an empty
        // sequence of numbers, hence the test for no rows; then only the header is printed. Every
        // row needs exactly as many cells as the header.
        var widths = header.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        await output.WriteLineAsync(Row(header));
        foreach (var row in rows)
            await output.WriteLineAsync(Row(row));

        // Two spaces separate the padded columns: with IDs of 12 characters, the second column
        // starts after 14. TrimEnd removes the padding behind the last cell.
        string Row(string[] cells) => string.Join("  ", cells.Select((c, i) => c.PadRight(widths[i]))).TrimEnd();
    }
}
