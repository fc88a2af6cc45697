namespace Engine.Core;

/// <summary>
/// The "something changed" signal of one frame. Whatever changes what the frame shows raises it: tweens and
/// particles while they run, the UI when input arrives, the render system when anything it would draw
/// differs from the picture on screen. A host that skips unchanged frames draws only the frames in which
/// it was raised, and lowers it after each.
/// </summary>
public sealed class FrameChanges
{
    /// <summary>True once something has changed in the current frame.</summary>
    public bool IsRaised { get; private set; }

    /// <summary>Frames in which the signal was raised, since the host started.</summary>
    public long RaisedFrames { get; private set; }

    /// <summary>Marks the current frame as changed; raising it again in the same frame changes nothing.</summary>
    public void Raise() => IsRaised = true;

    /// <summary>Ends the frame: counts it if it was raised and lowers the signal for the next one.</summary>
    internal void EndFrame()
    {
        if (IsRaised) RaisedFrames++;
        IsRaised = false;
    }
}
