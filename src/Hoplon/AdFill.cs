using System.Globalization;

namespace Hoplon;

/// <summary>
/// When the first ad of a kind is ready: at once ("always"), never ("never") or after that many seconds
/// of loading from start-up.
/// </summary>
public readonly record struct AdFill(double ReadyAfterSeconds)
{
    public static AdFill Always => new(0);
    public static AdFill Never => new(double.PositiveInfinity);
    public static AdFill After(double seconds) => new(seconds);

    public bool IsNever => double.IsPositiveInfinity(ReadyAfterSeconds);

    /// <summary>Whether an ad is loaded once elapsed seconds have passed since start-up.</summary>
    public bool IsReadyAfter(double elapsed) => !IsNever && elapsed + 1e-9 >= ReadyAfterSeconds;

    public override string ToString() =>
        IsNever ? "never" : ReadyAfterSeconds == 0 ? "always" : ReadyAfterSeconds.ToString(CultureInfo.InvariantCulture);
}
