using System.Diagnostics;
using TestSupport;

namespace Window.Tests.Support;

/// <summary>Runs xdotool on the test's display, each call bounded in time.</summary>
public static class Xdo
{
    private static readonly Lazy<string?> Missing = new(Probe);

    /// <summary>Why the window tests cannot run here, or null when a display and xdotool are there.</summary>
    public static string? WhyUnavailable => Missing.Value;

    private static string? Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is not set)";
        try
        {
            var (code, output) = Run(10_000, "getdisplaygeometry");
            return code == 0 ? null : $"xdotool cannot reach the display: {output.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "xdotool is not installed";
        }
    }

    /// <summary>Runs xdotool with these arguments; kills it after timeoutMs.</summary>
    public static (int ExitCode, string Output) Run(int timeoutMs, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool");
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = ChildProcess.Run(start, timeoutMs);
        if (p is null) return (-1, $"xdotool {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        return (p.ExitCode, p.StandardOutput + p.StandardError);
    }

    /// <summary>Runs xdotool and fails the test when it fails.</summary>
    public static string Must(int timeoutMs, params string[] args)
    {
        var (code, output) = Run(timeoutMs, args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }
}
