using System.Globalization;
using System.Text.RegularExpressions;
using CashOutServer.ReviewConsole;
using CashOutServer.Reviews;
using CashOutServer.Security;

namespace CashOutServer.Operator;

/// <summary>"operators add|list|remove": the review console's accounts.</summary>
public static partial class OperatorAccountCommands
{
    /// <summary>Lowercase letters, digits and . _ - ; no colon, so that no account can pass for the command line's "cli:USER".</summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    public static async Task<int> AddAsync(IOperatorStore store, string name, PasswordPrompt prompt, TextWriter output, TextWriter error)
    {
        if (!IsValidName(name))
        {
            await error.WriteLineAsync("error: an operator name is 1 to 64 lowercase letters, digits, '.', '_' or '-', starting with a letter or digit");
            return 2;
        }
        if (await store.GetAsync(name) is not null)
        {
            await error.WriteLineAsync($"error: operator {name} exists already");
            return 1;
        }
        var password = await prompt.ReadAsync($"Password for {name}: ");
        if (password is null)
        {
            await error.WriteLineAsync("error: no password given");
            return 1;
        }
        if (OperatorPasswords.Problem(password) is { } problem)
        {
            await error.WriteLineAsync($"error: {problem}");
            return 1;
        }
        if (await prompt.ReadAsync("Repeat the password: ") != password)
        {
            await error.WriteLineAsync("error: the two passwords differ; nothing was changed");
            return 1;
        }
        if (!await store.AddAsync(new OperatorAccount(name, OperatorPasswords.Hash(password), DateTimeOffset.UtcNow)))
        {
            await error.WriteLineAsync($"error: operator {name} exists already");
            return 1;
        }
        await output.WriteLineAsync($"added operator {name}");
        return 0;
    }

    public static async Task<int> ListAsync(IOperatorStore store, TextWriter output)
    {
        var accounts = await store.ListAsync();
        await output.WriteLineAsync("NAME                                                              ADDED (UTC)");
        foreach (var a in accounts)
            await output.WriteLineAsync($"{LogText.Safe(a.Name, 64),-65} {a.CreatedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        await output.WriteLineAsync($"{accounts.Count} operator(s)");
        return 0;
    }

    public static async Task<int> RemoveAsync(IOperatorStore store, string name, TextWriter output, TextWriter error)
    {
        if (!await store.RemoveAsync(name))
        {
            await error.WriteLineAsync($"error: no operator {LogText.Safe(name, 64)}");
            return 1;
        }
        // The console checks the account on every request, so its open sessions end with it.
        await output.WriteLineAsync($"removed operator {name}; its console sessions end at their next request");
        return 0;
    }
}
