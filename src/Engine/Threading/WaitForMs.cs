using Engine.Core;

namespace Engine.Threading;

/// <summary>Yielded from a frame routine: resumes once ms of scaled frame time have passed since the yield.</summary>
public sealed class WaitForMs : IRoutineWait
{
    private double _due;

    public int Milliseconds { get; }

    public WaitForMs(int ms) => Milliseconds = Math.Max(0, ms);

    public void Begin(FrameClock clock) => _due = clock.Time + Milliseconds / 1000.0;

    // Same tolerance as the wait scheduler, so 600 frames of 1/60 s make 10 000 ms.
    public bool KeepWaiting(FrameClock clock) => clock.Time + 1e-9 < _due;
}
