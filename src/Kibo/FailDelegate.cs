namespace KiboNS;

/// <summary>Completion of an SDK call that failed: a code (the HTTP status, 0 without an answer) and an error text.</summary>
public delegate void FailDelegate(long code, string? errorMsg);
