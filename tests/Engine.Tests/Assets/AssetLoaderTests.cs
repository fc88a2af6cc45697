/*
 * Exercises the asset loader's two kinds of key: a prefab key runs a registered template, and a
 * file key leads to a file under the data folder. Repeated loads of a file key give separate
 * handles on one shared asset, which lives until both are released. Keys that lead nowhere must
 * fail with an error that names them.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Assets;

public class AssetLoaderTests
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    [Fact]
    public void APrefabKeyInstantiatesItsCodeTemplateEachTime()
    {
        using var t = new TestHost();
        var loader = new AssetLoader(t.Backend, t.DataDir);
        loader.RegisterTemplate("Assets/Asset/Prefab/Game/Node.prefab", parent => new GameObject("Node", parent));
        var h = loader.Load("Assets/Asset/Prefab/Game/Node.prefab");
        var parent = new GameObject("[Node]");
        // Each call runs the template anew with the given parent.
        var a = h.Instantiate(parent.Transform);
        var b = h.Instantiate(parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Same(parent.Transform, a.Transform.Parent);
    }

    [Fact]
    public void AFileKeyDropsThePrefixIsSharedAndFreedByTheLastRelease()
    {
        using var t = new TestHost();
        // The key's leading Assets/Asset/ has no folder on disk: the rest, Texture/Bg/bg1.png, is
        // looked up under DataDir.
        Directory.CreateDirectory(Path.Combine(t.DataDir, "Texture", "Bg"));
        File.WriteAllBytes(Path.Combine(t.DataDir, "Texture", "Bg", "bg1.png"), OnePixelPng);
        var loader = new AssetLoader(t.Backend, t.DataDir);
        var h1 = loader.Load("Assets/Asset/Texture/Bg/bg1.png");
        var h2 = loader.Load("Assets/Asset/Texture/Bg/bg1.png");
        var tex = h1.As<Texture>();
        Assert.Same(tex, h2.Asset);
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        h1.Release();
        h1.Release(); // a second release of one handle counts once
        // h2 still holds the texture; had the repeated release counted, the last hold would be
        // gone by now.
        Assert.False(tex.IsReleased);
        h2.Release();
        Assert.True(tex.IsReleased);
        Assert.Equal(0, t.Backend.LiveTextures);
    }

    [Theory]
    [InlineData("Assets/Asset/Prefab/Game/Missing.prefab")]
    [InlineData("Assets/Asset/Texture/none.png")]
    [InlineData("Assets/Asset/../../etc/passwd")]
    public void AMissingOrEscapingKeyIsAnErrorThatNamesTheKey(string key)
    {
        using var t = new TestHost();
        var loader = new AssetLoader(t.Backend, t.DataDir);
        var e = Assert.Throws<AssetNotFoundException>(() => loader.Load(key));
        Assert.Contains(key, e.Message);
        // LoadAsync reports the error through its task instead of throwing, and the task is
        // already faulted when it returns.
        Assert.True(loader.LoadAsync(key).IsFaulted);
    }
}
