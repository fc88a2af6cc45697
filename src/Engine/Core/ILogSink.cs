namespace Engine.Core;

/// <summary>Receives formatted log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
