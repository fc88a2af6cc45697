/*
 * Ranks log lines by ascending number, because Logger drops levels comparing below MinLevel.
 */
namespace Engine.Core;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
