using Engine.Core;
using Engine.Services;
using Engine.Threading;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// The prop buttons' pattern: lock the button, raise the prop request, unlock it 330 ms later on a one-shot
/// timer. No click sound: the request itself decides what the player hears.
/// </summary>
public static class PropDebounce
{
    public const int LockMs = 330;

    /// <summary>Runs the pattern; a button that is gone by then is left alone.</summary>
    public static void Press(SimpleButton? button, string request)
    {
        if (button is null) return;
        button.Lock();
        FrameworkCore.Current?.Events.Raise(request, null, GameEvents.Group);
        Wait.Timer(LockMs, () =>
        {
            if (!button.IsDestroyed) button.Unlock();
        });
    }
}
