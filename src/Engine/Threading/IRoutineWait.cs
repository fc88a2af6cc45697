using Engine.Core;

namespace Engine.Threading;

/// <summary>Something a frame routine can yield to pause until it is over.</summary>
public interface IRoutineWait
{
    /// <summary>Called once when the routine yields it.</summary>
    void Begin(FrameClock clock);

    /// <summary>True while the routine must stay paused.</summary>
    bool KeepWaiting(FrameClock clock);
}
