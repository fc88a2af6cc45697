using Engine.Threading;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The pattern of every screen button's handler: lock the button, click sound, raise the events, and
/// unlock it 333 ms later (on the engine's clock), so a double tap does not raise them twice.
/// </summary>
public static class ButtonDebounce
{
    public const int LockMs = 333;

    /// <summary>Runs the pattern; the task ends when the button is unlocked again.</summary>
    public static async Task Press(SimpleButton button, IAudio? audio, Action raise)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(raise);
        button.Lock();
        audio?.PlayUIClick();
        raise();
        await Wait.Delay(LockMs);
        if (!button.IsDestroyed) button.Unlock();
    }
}
