using Engine.Core;

namespace Engine.Device;

/// <summary>
/// The device's vibration, one per host. A desktop has no motor, so a vibration is announced through
/// <see cref="Vibrated"/> and the game shows it on screen instead.
/// </summary>
public sealed class Vibration
{
    /// <summary>The vibration of the host running on this thread; null without one.</summary>
    public static Vibration? Current => EngineHost.Current is { } host ? For(host) : null;

    public static Vibration For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Get<Vibration>();
    }

    /// <summary>Raised with the duration in milliseconds of every vibration asked for.</summary>
    public event Action<int>? Vibrated;

    public bool IsInitialized { get; private set; }

    /// <summary>Vibrations asked for so far (diagnostics and tests).</summary>
    public int Count { get; private set; }

    /// <summary>Prepares the facility once; later calls do nothing.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Debug("Vibration: no motor on this device; vibrations are shown on screen.");
    }

    /// <summary>Vibrates for ms milliseconds; a duration of 0 or less is ignored.</summary>
    public void Vibrate(int ms)
    {
        if (ms <= 0) return;
        Count++;
        // Whatever shows the vibration must not break the touch that asked for it.
        try { Vibrated?.Invoke(ms); }
        catch (Exception e) { Log.Exception(e, "vibration"); }
    }
}
