/*
 * Looks for Chromium once, when the class is first used; later changes to the environment have no
 * effect.
 */
namespace ReviewConsole.Tests.Support;

/// <summary>The system's Chromium for the browser tests: CHROMIUM_PATH, else "chromium" on PATH. Never downloaded.</summary>
public static class Chromium
{
    public static string? Path { get; } = Find();

    public const string Missing = "skipped the browser tests: no chromium (install Debian's chromium package or set CHROMIUM_PATH)";

    private static string? Find()
    {
        // A set CHROMIUM_PATH is final: if it names no existing file the result is null, without
        // falling back to PATH.
        var set = Environment.GetEnvironmentVariable("CHROMIUM_PATH");
        if (!string.IsNullOrEmpty(set))
            return File.Exists(set) ? set : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Folder order outranks name order: "chromium-browser" in an earlier folder beats
            // "chromium" in a later one.
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = System.IO.Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
