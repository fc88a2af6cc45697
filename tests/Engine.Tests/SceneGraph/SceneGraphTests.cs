/*
 * Covers the scene graph: lookup by path, world and local transforms, the Awake, Start and
 * OnDestroy calls of components, and replacing one scene with another. Objects join the active
 * scene through their constructor, so the tests create them without adding them anywhere.
 * Component tests use a Probe that records its callbacks in order, and step the host where a
 * callback depends on a frame.
 */
using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.Tests.SceneGraph;

public class SceneGraphTests
{
    /// <summary>
    /// The list shows order and repetition together, so a second Start or an early OnDestroy would
    /// break the comparison.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];
        protected override void Awake() => Calls.Add("awake");
        protected override void Start() => Calls.Add("start");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void ChildrenAreFoundByPathAndWorldPositionFollowsTheParent()
    {
        using var t = new TestHost();
        var root = new GameObject("Panel");
        var toggle = new GameObject("Toggle", root.Transform);
        var ball = new GameObject("Ball", toggle.Transform);
        root.Transform.LocalPosition = new Vec3(10, 0, 0);
        root.Transform.LocalScale = new Vec3(2, 2, 1);
        root.Transform.LocalEulerAngles = new Vec3(0, 0, 90);
        ball.Transform.LocalPosition = new Vec3(1, 0, 0);
        Assert.Same(ball.Transform, root.Transform.Find("Toggle/Ball"));
        Assert.Null(root.Transform.Find("Toggle/Nothing"));
        // The ball's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2,
        // 0), and moved by the root to (10, 2, 0).
        var w = ball.Transform.Position;
        Assert.Equal(10, w.X, 4);
        Assert.Equal(2, w.Y, 4);
        // The reverse path: less the root's position this is (0, 4, 0), turned back it is (4, 0,
        // 0), and divided by the scale it gives a local X of 2.
        ball.Transform.Position = new Vec3(10, 4, 0);
        Assert.Equal(2, ball.Transform.LocalPosition.X, 4);
        // A search from the scene names the root object first, whereas a search from a transform
        // starts with its children.
        Assert.Same(root, t.Host.Scenes.ActiveScene.Find("Panel"));
        Assert.Same(ball, t.Host.Scenes.ActiveScene.Find("Panel/Toggle/Ball"));
    }

    [Fact]
    public void ComponentsAwakeAtOnceStartBeforeTheirFirstActiveFrameAndDestroyWithTheirObject()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.SetActive(false);
        // Awake runs during AddComponent even though the object is inactive; only Start waits for
        // activity.
        var probe = child.AddComponent<Probe>();
        Assert.Equal(["awake"], probe.Calls);
        t.Host.Step();
        Assert.Equal(["awake"], probe.Calls); // inactive: not started yet
        child.SetActive(true);
        t.Host.Step();
        Assert.Equal(["awake", "start"], probe.Calls);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A parent's state hides the child without changing the child's own flag, so showing the
        // parent again would bring it back.
        Assert.True(child.ActiveSelf);
        // Destruction reaches the child although the whole branch is inactive at this point.
        GameObject.Destroy(parent);
        Assert.Equal(["awake", "start", "destroy"], probe.Calls);
        Assert.True(child.IsDestroyed);
        Assert.Null(t.Host.Scenes.ActiveScene.Find("p"));
    }

    [Fact]
    public void AComponentUnderAnInactiveParentStartsOnceItIsMovedUnderAnActiveOne()
    {
        using var t = new TestHost();
        var hidden = new GameObject("pool");
        hidden.SetActive(false);
        var shown = new GameObject("board");
        var tile = new GameObject("tile", hidden.Transform);
        var probe = tile.AddComponent<Probe>();
        t.Host.Step(3);
        Assert.Equal(["awake"], probe.Calls);
        // Nothing calls SetActive on the tile here; the change of parent alone makes it active in
        // the hierarchy and so due to start.
        tile.Transform.SetParent(shown.Transform);
        t.Host.Step();
        Assert.Equal(["awake", "start"], probe.Calls);
    }

    [Fact]
    public async Task LoadingASceneReplacesTheOldOneButKeepsSurvivingObjects()
    {
        using var t = new TestHost();
        // The callback fills the new scene when it loads, and an object constructed in it ends up
        // in that scene.
        t.Host.Scenes.Register(1, "Game", scene => { _ = new GameObject("GameManager"); });
        var boot = new GameObject("Boot");
        var probe = boot.AddComponent<Probe>();
        // Has to be called before the load, which destroys whatever is left in the old scene.
        t.Host.Scenes.DontDestroyOnLoad(boot);
        var old = new GameObject("Old");
        var progress = new List<float>();
        var load = t.Host.Scenes.LoadSceneAsync(1, new Progress(progress));
        Assert.True(t.Host.StepUntil(() => load.IsCompleted, 10));
        // The task is complete by now; awaiting it brings out any exception that the load stored.
        await load;
        Assert.True(old.IsDestroyed);
        Assert.False(boot.IsDestroyed);
        Assert.DoesNotContain("destroy", probe.Calls);
        Assert.NotNull(t.Host.Scenes.ActiveScene.Find("GameManager"));
        Assert.Equal(1f, progress[^1]);
    }

    /// <summary>
    /// Adds values at once on the reporting thread. The library's Progress&lt;T&gt; posts its
    /// callbacks instead, so the last value might arrive after the assertion.
    /// </summary>
    private sealed class Progress(List<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }
}
