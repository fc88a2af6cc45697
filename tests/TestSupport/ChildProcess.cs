using System.Diagnostics;
using System.Text;

namespace TestSupport;

/// <summary>
/// A program the tests start and watch: its standard output and error are read line by line and kept for
/// failure messages, and Dispose kills it with its children if it is still running.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    /// <summary>How a program run to its end finished.</summary>
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    // Bounds on waiting for a killed program and for the last of its output, not expectations of speed.
    private const int KillTimeoutMs = 20_000;
    private const int DrainTimeoutMs = 10_000;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _standardOutput = new();
    private readonly StringBuilder _standardError = new();
    private readonly Thread _outputReader;
    private readonly Thread _errorReader;

    /// <summary>Starts the program; onOutputLine sees each line of its standard output as it arrives.</summary>
    public ChildProcess(ProcessStartInfo start, Action<string>? onOutputLine = null)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _process = new Process { StartInfo = start };
        try
        {
            _process.Start();
        }
        catch
        {
            _process.Dispose();
            throw;
        }
        // Plain reader threads: a test thread's synchronization context (the headless host's main-thread
        // context) would hold back async stream callbacks until a frame runs.
        _outputReader = Read(_process.StandardOutput, _standardOutput, onOutputLine);
        _errorReader = Read(_process.StandardError, _standardError, null);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Both streams as written so far, line by line in the order the lines arrived.</summary>
    public string Output => Text(_output);

    public string StandardOutput => Text(_standardOutput);
    public string StandardError => Text(_standardError);

    /// <summary>Waits up to timeoutMs for the program to end, then for the rest of its output; false if it is still running.</summary>
    public bool WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs)) return false;
        _outputReader.Join(DrainTimeoutMs);
        _errorReader.Join(DrainTimeoutMs);
        return true;
    }

    /// <summary>Kills the program and its children, and waits for it to end.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { } // it ended in between
        WaitForExit(KillTimeoutMs);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>Runs the program to its end; kills it and returns null if it has not ended after timeoutMs.</summary>
    public static Result? Run(ProcessStartInfo start, int timeoutMs)
    {
        using var child = new ChildProcess(start);
        if (!child.WaitForExit(timeoutMs)) return null;
        return new Result(child.ExitCode, child.StandardOutput, child.StandardError);
    }

    private Thread Read(StreamReader stream, StringBuilder own, Action<string>? onLine)
    {
        var reader = new Thread(() =>
        {
            try
            {
                while (stream.ReadLine() is { } line)
                {
                    lock (_output)
                    {
                        own.AppendLine(line);
                        _output.AppendLine(line);
                    }
                    onLine?.Invoke(line);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { } // disposed while a child of it kept the pipe open
        }) { IsBackground = true };
        reader.Start();
        return reader;
    }

    private string Text(StringBuilder text)
    {
        lock (_output) return text.ToString();
    }
}
