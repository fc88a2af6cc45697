namespace Game.Plugins.Persist;

/// <summary>Why a store could not start: the message, a code (404 for a database that could not be opened) and the cause.</summary>
public sealed record StoreError(string Message, int Code, Exception? Cause = null)
{
    public override string ToString() => Cause is null ? $"{Message} ({Code})" : $"{Message} ({Code}): {Cause.Message}";
}
