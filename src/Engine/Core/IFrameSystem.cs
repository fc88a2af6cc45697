namespace Engine.Core;

/// <summary>A system stepped once per frame after waits resume: tweens first, then particles.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first; tweens use 0, particles 100.</summary>
    int StepOrder { get; }
    void Step(FrameClock clock);
}
