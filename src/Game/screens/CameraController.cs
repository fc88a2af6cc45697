using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.App;

namespace Game.Screens;

/// <summary>Frames the board with the main camera according to the screen's shape.</summary>
public sealed class CameraController : ICamera
{
    public const string UICameraName = "UI Camera";

    private readonly Camera _mainCamera;
    private readonly Camera _uiCamera;
    private float _screenWidth;
    private float _screenHeight;
    // The board's view box once Init has framed it; a new window size frames it again.
    private Bounds? _view;

    public CameraController()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The camera controller needs a running host.");
        _mainCamera = host.Render.MainCamera ?? throw new InvalidOperationException("The game scene has no main camera.");
        _uiCamera = host.Scenes.ActiveScene.Find(UICameraName)?.GetComponent<Camera>() ?? _mainCamera;
        _screenWidth = host.Backend.ScreenWidth;
        _screenHeight = host.Backend.ScreenHeight;
    }

    public Camera UICamera => _uiCamera;
    public Camera MainCamera => _mainCamera;
    public Camera GetUICamera() => _uiCamera;

    public Vec3 GameScreenToWorldPoint(Vec3 pos) => _mainCamera.ScreenToWorldPoint(pos);

    public Vec3 UIScreenToWorldPoint(Vec3 pos)
    {
        var screen = _uiCamera.WorldToScreenPoint(pos);
        // The screen point's z is the distance in front of the UI camera, as the main camera reads it back.
        var depth = pos.Z - _uiCamera.Transform.Position.Z;
        return _mainCamera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, depth));
    }

    public void Init(Bounds view)
    {
        _view = view;
        Frame(view, AdapScreenHelper.ScreenType);
    }

    /// <summary>
    /// Frames the board again for a window that changed size (fullscreen on or off, a resize). The row count
    /// stays; the shape of the new size picks the framing, as the start-up size did.
    /// </summary>
    public void Refit(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _screenWidth = width;
        _screenHeight = height;
        if (_view is { } view) Frame(view, AdapScreenHelper.Compute(height, width).ScreenType);
    }

    private void Frame(Bounds view, ScreenType shape)
    {
        // The aspect is needed before the first frame draws (the background is sized from it right after).
        _mainCamera.SetScreenSize(_screenWidth, _screenHeight);
        var t = _mainCamera.Transform;
        var z = t.Position.Z;
        t.Position = WithZ(view.Center + new Vec3(0, 0.4f, 0), z);
        switch (shape)
        {
            case ScreenType.ERefrence:
                t.Position = WithZ(view.Center + new Vec3(0, 0.7f, 0), z);
                _mainCamera.OrthographicSize = 9.6f;
                break;
            case ScreenType.EMoreHeight:
                t.Position = WithZ(view.Center + new Vec3(0, 1.1f, 0), z);
                _mainCamera.OrthographicSize = view.Size.X * 0.5f * (_screenHeight / _screenWidth);
                break;
            case ScreenType.EMoreWidth:
                t.Position = WithZ(view.Center + new Vec3(0, 0.7f, 0), z);
                _mainCamera.OrthographicSize = view.Size.Y * 8f / 9f;
                break;
        }
        KeepClearOfTheScreens(view);
    }

    /// <summary>
    /// The shape framing above leaves too little room at the bottom for the prop buttons and the banner on
    /// most windows. Where the board would reach into the main screen's top or bottom band (or past the
    /// window's sides), it is fitted instead, as large as it goes, centred in the space between the bands.
    /// </summary>
    private void KeepClearOfTheScreens(Bounds view)
    {
        var (top, bottom) = GameUILayout.Bands(_screenWidth, _screenHeight, AdapScreenHelper.TopMove);
        var free = _screenHeight - top - bottom;
        if (free <= 0 || view.Size.X <= 0 || view.Size.Y <= 0) return;
        var t = _mainCamera.Transform;
        var ppu = _screenHeight / (2f * _mainCamera.OrthographicSize);
        // Window rows (y down) of the view box's top and bottom edges under the present framing.
        var boardTop = _screenHeight / 2f - (view.Center.Y + view.Size.Y / 2f - t.Position.Y) * ppu;
        var boardBottom = _screenHeight / 2f - (view.Center.Y - view.Size.Y / 2f - t.Position.Y) * ppu;
        var fitsAcross = view.Size.X * ppu <= _screenWidth + 0.5f;
        if (boardTop >= top - 0.5f && boardBottom <= _screenHeight - bottom + 0.5f && fitsAcross) return;

        ppu = MathF.Min(free / view.Size.Y, _screenWidth / view.Size.X);
        _mainCamera.OrthographicSize = _screenHeight / (2f * ppu);
        var centreRow = top + free / 2f;
        var cameraY = view.Center.Y - (_screenHeight / 2f - centreRow) / ppu;
        t.Position = new Vec3(view.Center.X, cameraY, t.Position.Z);
    }

    // The board's view box lies in z = 0; the camera keeps its own depth in front of the tiles.
    private static Vec3 WithZ(Vec3 v, float z) => new(v.X, v.Y, z);
}
