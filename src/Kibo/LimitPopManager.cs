namespace KiboNS;

/// <summary>A rule that can block every event.</summary>
public interface LimitPopManager
{
    /// <summary>Null when offers may pass, else the blocking reason.</summary>
    string? CanShow();
}
