using System.Text;

namespace CashOutServer.Operator;

/// <summary>Reads a password: from the keyboard without echo on a terminal, else one line of the input (scripts, tests).</summary>
public sealed class PasswordPrompt(TextReader? input, TextWriter output)
{
    /// <summary>The password typed after <paramref name="prompt"/>, or null when the input ended first.</summary>
    public async Task<string?> ReadAsync(string prompt)
    {
        await output.WriteAsync(prompt);
        await output.FlushAsync();
        if (input is not null)
            return await input.ReadLineAsync();
        if (Console.IsInputRedirected)
            return await Console.In.ReadLineAsync();

        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            switch (key.Key)
            {
                case ConsoleKey.Enter:
                    await output.WriteLineAsync();
                    return typed.ToString();
                case ConsoleKey.Backspace:
                    if (typed.Length > 0)
                        typed.Length--;
                    break;
                default:
                    if (key.KeyChar == '\u0004' && typed.Length == 0)
                        return null;
                    if (!char.IsControl(key.KeyChar))
                        typed.Append(key.KeyChar);
                    break;
            }
        }
    }
}
