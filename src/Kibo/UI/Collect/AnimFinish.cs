namespace KiboNS;

/// <summary>Called when a coin burst has arrived (never for one that was stopped).</summary>
public delegate void AnimFinish();
