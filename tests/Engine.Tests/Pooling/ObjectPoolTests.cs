/*
 * Checks the rules of an object pool through a small concrete pool whose overrides record what the
 * pool does to each instance. The tests drive preloading frame by frame with the host's Step, then
 * rent, return and dispose, and compare creation counts, object identity and the recorded calls. A
 * TestHost is created before the pool in each test, because instances are game objects.
 * Preloading, the active state on either side of the hooks, double returns, disposal and failed
 * creation each have their own test.
 */
using Engine.Core;
using Engine.Pooling;
using Engine.SceneGraph;

namespace Engine.Tests.Pooling;

public class ObjectPoolTests
{
    private sealed class Item : Component;

    private sealed class ItemPool : ObjectPool<Item>
    {
        /// <summary>
        /// Raised before the object is named, so the first instance is "item1" and the names give
        /// the order of creation.
        /// </summary>
        public int Created { get; private set; }
        public List<string> Calls { get; } = [];
        public bool FailOnCreate { get; set; }

        protected override Item CreateInstance()
        {
            if (FailOnCreate) throw new InvalidOperationException("template missing");
            Created++;
            return new GameObject("item" + Created).AddComponent<Item>();
        }

        /// <summary>
        /// Both hooks record ActiveSelf as they find it, which pins their timing: a return is
        /// announced while the object is still active, a rent once it is active again.
        /// </summary>
        protected override void OnBeforeReturn(Item instance) =>
            Calls.Add($"return {instance.GameObject.Name} active={instance.GameObject.ActiveSelf}");

        protected override void OnBeforeRent(Item instance) =>
            Calls.Add($"rent {instance.GameObject.Name} active={instance.GameObject.ActiveSelf}");
    }

    [Fact]
    public void PreloadCreatesAtMostPerFrameObjectsInEachFrameAndEndsWhenThePoolIsFull()
    {
        using var t = new TestHost();
        using var pool = new ItemPool();
        // The first batch is made inside the call itself, before any frame runs. With 7 objects at
        // 3 a frame the totals go 3, 6, 7, so the last batch is a single object and the task ends
        // in that same frame.
        var preload = pool.PreloadAsync(7, 3);
        Assert.Equal(3, pool.Created);
        Assert.False(preload.IsCompleted);
        t.Host.Step();
        Assert.Equal(6, pool.Created);
        Assert.False(preload.IsCompleted);
        t.Host.Step();
        Assert.Equal(7, pool.Created);
        Assert.True(preload.IsCompletedSuccessfully);
        Assert.Equal(7, pool.Count);
        // Further frames must create nothing, which shows that the preload has really stopped.
        t.Host.Step(3);
        Assert.Equal(7, pool.Created);
    }

    [Fact]
    public void RentedObjectsAreActiveReturnedOnesInactiveAndRentingBeyondThePoolCreatesMore()
    {
        using var t = new TestHost();
        using var pool = new ItemPool();
        // Two objects fit in one batch of five, so the task is already complete on return and no
        // Step is needed.
        var preload = pool.PreloadAsync(2, 5);
        Assert.True(preload.IsCompletedSuccessfully);
        // Clearing here leaves just the calls made by the rents and returns below for the exact
        // list at the end.
        pool.Calls.Clear();

        var a = pool.Rent();
        var b = pool.Rent();
        var c = pool.Rent();
        Assert.Equal(3, pool.Created);
        Assert.Equal(3, new HashSet<Item> { a, b, c }.Count);
        Assert.All([a, b, c], i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Equal(0, pool.Count);

        pool.Return(b);
        Assert.False(b.GameObject.ActiveSelf);
        // The pool is empty apart from b, so this rent must hand back b rather than create a
        // fourth object.
        Assert.Same(b, pool.Rent());
        Assert.Equal(["rent item1 active=True", "rent item2 active=True", "rent item3 active=True", "return item2 active=True", "rent item2 active=True"], pool.Calls);
    }

    [Fact]
    public void ASecondReturnOfThePooledObjectIsIgnoredAndLogged()
    {
        using var t = new TestHost();
        using var pool = new ItemPool();
        var item = pool.Rent();
        pool.Return(item);
        pool.Return(item);
        Assert.Equal(1, pool.Count);
        Assert.Single(pool.Calls, c => c.StartsWith("return", StringComparison.Ordinal));
        Assert.True(t.Log.Contains("returned to the pool twice", LogLevel.Warning));

        // Had the second return stored the item again, both of these rents would give the same
        // object to two owners.
        Assert.Same(item, pool.Rent());
        Assert.NotSame(item, pool.Rent());
    }

    [Fact]
    public void DisposeDestroysPooledObjectsAndLeavesRentedOnesToTheirOwner()
    {
        using var t = new TestHost();
        // No using declaration here, since disposal is the step under test and the pool is still
        // called after it.
        var pool = new ItemPool();
        var rented = pool.Rent();
        var pooled = pool.Rent();
        var destroyedElsewhere = pool.Rent();
        pool.Return(pooled);
        pool.Return(destroyedElsewhere);
        GameObject.Destroy(destroyedElsewhere.GameObject);
        Assert.Same(pooled, pool.Rent()); // the destroyed one is skipped
        pool.Return(pooled);

        pool.Dispose();
        Assert.True(pooled.GameObject.IsDestroyed);
        Assert.False(rented.GameObject.IsDestroyed);
        pool.Return(rented); // too late to keep it: it is destroyed
        Assert.True(rented.GameObject.IsDestroyed);
        Assert.Throws<ObjectDisposedException>(() => pool.Rent());
    }

    [Fact]
    public async Task AFailureToCreateEndsThePreloadWithThatError()
    {
        using var t = new TestHost();
        using var pool = new ItemPool { FailOnCreate = true };
        // No frame is stepped, so the error has to arise in the first batch, which runs within the
        // call.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => pool.PreloadAsync(3, 1));
        Assert.Equal("template missing", error.Message);
    }
}
