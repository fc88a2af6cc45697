/*
 * Checks how the view moves when a vibration is raised through the static call, by comparing the
 * camera's position with its rest value after stepped frames. Each test opens a ProgressStore,
 * whose host supplies the frames and the vibration count, while its global controller holds the
 * mute switch.
 */
using Engine.Device;
using Engine.Mathematics;
using Engine.SceneGraph;
using Game.Tests.Progress;
using Game.View;

namespace Game.Tests.Board;

/// <summary>The chain's vibration: honoured switch, and its desktop form, a nudge of the view.</summary>
public class TouchVibrationTests
{
    private static readonly Vec3 _rest = new(4.5f, 6.3f, -10f);

    private static BoardNudge NudgedCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = _rest;
        return go.AddComponent<BoardNudge>();
    }

    [Fact]
    public void AVibrationNudgesTheViewFor50MsThenLeavesItExactlyAtRest()
    {
        using var store = new ProgressStore();
        var nudge = NudgedCamera();
        Assert.True(BoardNudge.Vibrate(store.Global()));
        Assert.Equal(1, Vibration.For(store.Host).Count);

        store.Host.Step();
        Assert.True(nudge.IsNudging);
        Assert.NotEqual(_rest, nudge.Transform.Position);

        store.Host.StepMs(50);
        Assert.False(nudge.IsNudging);
        // No tolerance is given, so rounding left behind by adding and removing an offset would
        // fail here.
        Assert.Equal(_rest, nudge.Transform.Position);
    }

    [Fact]
    public void WithVibrationSwitchedOffNothingVibratesOrMoves()
    {
        using var store = new ProgressStore();
        var global = store.Global();
        global.SetVibrateMute(true);
        var nudge = NudgedCamera();
        Assert.False(BoardNudge.Vibrate(global));
        // Checking after each of the five steps also catches a movement that starts late or ends
        // early.
        for (var i = 0; i < 5; i++)
        {
            store.Host.Step();
            Assert.Equal(_rest, nudge.Transform.Position);
        }
        Assert.Equal(0, Vibration.For(store.Host).Count);
    }

    [Fact]
    public void VibrationsFasterThanTheNudgeNeverDriftTheView()
    {
        using var store = new ProgressStore();
        var global = store.Global();
        var nudge = NudgedCamera();
        // If a new nudge took the displaced position as its rest, the offsets would add up over
        // these 20 rounds. The closing 100 ms outlasts the last 50 ms nudge.
        for (var i = 0; i < 20; i++)
        {
            BoardNudge.Vibrate(global);
            store.Host.Step();
        }
        store.Host.StepMs(100);
        Assert.Equal(_rest, nudge.Transform.Position);
    }

    [Fact]
    public void ADestroyedNudgeNoLongerListens()
    {
        using var store = new ProgressStore();
        var nudge = NudgedCamera();
        var camera = nudge.GameObject;
        GameObject.Destroy(camera);
        // The answer stays true with the nudge destroyed, so it does not depend on a listener.
        Assert.True(BoardNudge.Vibrate(store.Global()));
        store.Host.Step(3);
        Assert.Equal(_rest, camera.Transform.Position);
        Assert.False(nudge.IsNudging);
    }
}
