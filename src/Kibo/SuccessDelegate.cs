namespace KiboNS;

/// <summary>Completion of an SDK call that succeeded, with its answer text.</summary>
public delegate void SuccessDelegate(string? result);
