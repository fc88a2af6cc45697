/*
 * Builds the scene that the resolution and theme tests share, and tears it down again. The
 * constructor writes two PNG files into the fixture's data folder, sets up loader and cameras,
 * starts the framework core and then binds the game services, which the properties fetch from the
 * core. SetUpBoard must run before a test looks at the outline or background, since it preloads
 * them and fits them to the board. Dispose closes the core while the host it runs on still exists.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Services;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Screens;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// A headless game scene of one screen size: main and UI cameras, the real asset loader over a folder with
/// the two background pictures, the profile store, and the camera, theme and resolution services.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    /// <summary>
    /// Asset keys, not file paths: the loader finds this one at Texture/Bg/bg1.png under the rig's
    /// assets folder.
    /// </summary>
    public const string Bg1 = "Assets/Asset/Texture/Bg/bg1.png";
    public const string Bg2 = "Assets/Asset/Texture/Bg/bg2.png";

    private readonly TestHost _fixture;
    private readonly string _dir;

    public EngineHost Host => _fixture.Host;
    public HeadlessBackend Backend => _fixture.Backend;
    public AssetLoader Loader { get; }
    public FrameworkCore Core { get; }
    public WriteableProvider Store { get; }
    public MemoryLogSink Log => _fixture.Log;
    public Camera MainCamera { get; }

    public ScreenRig(int width = 1080, int height = 1920, int pictureWidth = 1080, int pictureHeight = 1920)
    {
        _fixture = new TestHost(width, height, folder: "screen-tests-");
        _dir = _fixture.DataDir;
        var assets = Path.Combine(_dir, "assets");
        // File.Create does not make missing folders, so the whole path has to exist before the
        // pictures are written.
        Directory.CreateDirectory(Path.Combine(assets, "Texture", "Bg"));
        WritePng(Path.Combine(assets, "Texture", "Bg", "bg1.png"), pictureWidth, pictureHeight);
        WritePng(Path.Combine(assets, "Texture", "Bg", "bg2.png"), pictureWidth, pictureHeight);


        Loader = new AssetLoader(Backend, assets);
        ScreenTemplates.Register(Loader);

        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vec3(4.5f, 6.3f, -10f);
        MainCamera = cam.AddComponent<Camera>();
        MainCamera.OrthographicSize = 5f;
        Host.Render.MainCamera = MainCamera;
        new GameObject(CameraController.UICameraName).AddComponent<Camera>();

        Core = new FrameworkCore();
        Host.Framework = Core;
        Store = new WriteableProvider(_dir);
        Core.AddProvider(new AssetLoaderModule(Loader));
        Core.AddProvider(Store);
        var started = Core.StartAsync();
        // Start-up needs frames to complete, so the host is stepped until it does. A start that
        // stalls or fails stops the test here, before services are bound.
        Assert.True(Host.StepUntil(() => started.IsCompleted, 10) && Core.IsStarted);
        Core.Bind<IGlobal, GlobalController>();
        Core.Bind<ICamera, CameraController>();
        Core.Bind<IResolution, ResolutionController>();
        Core.Bind<ITheme, ThemeController>();
    }

    public ICamera Camera => Core.Get<ICamera>();
    public IGlobal Global => Core.Get<IGlobal>();
    /// <summary>
    /// The cast holds because the constructor binds ITheme to ThemeController; tests use it to
    /// reach members outside the interface.
    /// </summary>
    public ThemeController Theme => (ThemeController)Core.Get<ITheme>();
    public ResolutionController Resolution => (ResolutionController)Core.Get<IResolution>();

    /// <summary>The board's view box for a board of rows rows (five columns, half a unit spare on each side).</summary>
    public static Bounds BoardView(int rows) => new(
        new Vec3(ConstGame.Column * ConstGame.HalfNodeWidth, rows * ConstGame.HalfNodeHeight, 0),
        new Vec3(ConstGame.Column * ConstGame.NodeWidth + ConstGame.OutSpace, rows * ConstGame.NodeHeight + ConstGame.OutSpace, 0));

    /// <summary>Preloads the outline and background and fits camera and resolution to the board, as the board's set-up does.</summary>
    public ResolutionController SetUpBoard()
    {
        var resolution = Resolution;
        var preload = resolution.PreLoad();
        Assert.True(Host.StepUntil(() => preload.IsCompleted, 10));
        // A failed task also counts as completed, so GetResult is called to rethrow a preload
        // error instead of carrying on without assets.
        preload.GetAwaiter().GetResult();
        var view = BoardView(AdapScreenHelper.Row);
        // The camera is fitted first because the background is centred on it and has to cover its
        // view.
        Camera.Init(view);
        resolution.Init(view);
        return resolution;
    }

    public void Dispose()
    {
        Core.Close();
        _fixture.Dispose();
    }

    /// <summary>A PNG with a valid header of the given size; the headless backend reads no further.</summary>
    private static void WritePng(string path, int width, int height)
    {
        // Four bytes of chunk type and thirteen of data: width at 4, height at 8, then five
        // single-byte fields, of which the last three stay zero.
        var ihdr = new byte[17];
        "IHDR"u8.CopyTo(ihdr);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(8), height);
        ihdr[12] = 8; // bit depth
        ihdr[13] = 2; // RGB
        using var f = File.Create(path);
        f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(f, ihdr);
        // No pixel data chunk is written between the header and the end chunk, so a real PNG
        // decoder would reject the file.
        WriteChunk(f, "IEND"u8.ToArray());
    }

    /// <summary>
    /// Writes length, type with data, then checksum. The length leaves out the four type bytes, so
    /// the 17-byte header array is written as 13 and the bare IEND as 0, while the checksum covers
    /// type and data.
    /// </summary>
    private static void WriteChunk(Stream f, byte[] typeAndData)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, typeAndData.Length - 4);
        f.Write(word);
        f.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        f.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        // Bitwise CRC-32 as PNG requires it: start with all bits set, work from the lowest bit up,
        // and invert at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
