using System.Globalization;

namespace CashOutServer.Hosting;

/// <summary>The process's open-file limit and use, read where the system tells them (Linux).</summary>
public static class DescriptorLimit
{
    /// <summary>Descriptors open now; 0 where unknown.</summary>
    public static int Open()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The soft open-file limit; null where unknown.</summary>
    public static long? Current()
    {
        const string limits = "/proc/self/limits";
        try
        {
            if (!File.Exists(limits))
                return null;
            foreach (var line in File.ReadLines(limits))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                // "Max open files            512                  512                  files": the soft limit.
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
