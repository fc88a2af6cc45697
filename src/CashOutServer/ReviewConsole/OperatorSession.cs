namespace CashOutServer.ReviewConsole;

/// <summary>A logged-in operator's session as the server keeps it.</summary>
public sealed class OperatorSession(string operatorName, DateTimeOffset started)
{
    public string OperatorName { get; } = operatorName;

    public DateTimeOffset Started { get; } = started;

    /// <summary>The last request made with it; only the session store moves it.</summary>
    public DateTimeOffset LastSeen { get; internal set; } = started;
}
