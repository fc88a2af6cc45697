/*
 * Checks that vibration belongs to one host, ignores durations that are not positive, and shields
 * its caller from failing listeners.
 */
using Engine.Core;
using Engine.Device;

namespace Engine.Tests.Device;

public class VibrationTests
{
    [Fact]
    public void EachHostHasItsOwnVibrationAndItsListenersHearTheDuration()
    {
        using var a = new TestHost();
        var heard = new List<int>();
        var vibration = Vibration.For(a.Host);
        Assert.Same(vibration, Vibration.Current);
        vibration.Vibrated += heard.Add;

        // Of 50, 0 and -5 only 50 gets through: the others neither raise Vibrated nor add to
        // Count.
        vibration.Vibrate(50);
        vibration.Vibrate(0);
        vibration.Vibrate(-5);
        Assert.Equal([50], heard);
        Assert.Equal(1, vibration.Count);

        using var b = new TestHost();
        Assert.NotSame(vibration, Vibration.For(b.Host));
        // The second host's vibration has no listener from the first, so the list heard must stay
        // at its single entry.
        Vibration.For(b.Host).Vibrate(30);
        Assert.Equal([50], heard);
    }

    [Fact]
    public void AListenerThatFailsIsLoggedAndTheCallerGoesOn()
    {
        using var t = new TestHost();
        var vibration = Vibration.For(t.Host);
        vibration.Vibrated += _ => throw new InvalidOperationException("no motor");
        vibration.Vibrate(50);
        Assert.True(t.Log.Contains("no motor", LogLevel.Error));
        Assert.Equal(1, vibration.Count);
    }
}
