using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.App;
using Game.Progress;

namespace Game.Screens;

/// <summary>
/// Draws the board outline and the full-screen background, and cross-fades the background between its
/// two layers when the theme changes.
/// </summary>
/// <remarks>
/// A theme change that arrives while a cross-fade is still running first finishes that fade at once (the
/// incoming picture fully shown, the outgoing layer cleared and hidden, its picture released) and then
/// starts its own fade from there. So at most two pictures are ever held and each handle is released
/// exactly once.
/// </remarks>
public sealed class ResolutionController : IResolution, IDisposable
{
    public const string BgSpriteKey = "Assets/Asset/Texture/Bg/bg{0}.png";
    private static readonly CompositeFormat BgSpriteFormat = CompositeFormat.Parse(BgSpriteKey);
    public const int FadeMs = 1000;

    /// <summary>How far behind the board the background holder sits; drawing order comes from the sorting order.</summary>
    private const float BkgDepth = ConstGame.NodeDepth + 10f;

    private IAssetLoader? _vfs;
    private readonly ICamera _camera;
    private readonly IGlobal _global;

    private AssetHandle? _assetOutline;
    private SpriteRenderer? _outline;
    private AssetHandle? _assetBkg;
    private Transform? _bkgParent;
    private SpriteRenderer? _bkg1;
    private SpriteRenderer? _bkg2;
    private SpriteRenderer? _curBkg;
    private AssetHandle? _bgCurSprAsset;
    private AssetHandle? _bgLastSprAsset;

    // The running cross-fade: the layer coming in, the one going out (none on a first themed show).
    private Tween _fadeIn;
    private Tween _fadeOut;
    private SpriteRenderer? _fadeTarget;
    private SpriteRenderer? _fadeLeaving;
    private readonly Action _finishFade;

    public ResolutionController(IAssetLoader vfs, ITheme theme, ICamera camera, IGlobal global)
    {
        // The theme service is taken for the binding order; the background follows the stored theme id.
        _ = theme;
        _vfs = vfs;
        _camera = camera;
        _global = global;
        _finishFade = FinishFade;
    }

    /// <summary>The board outline's sprite (tests and screenshots).</summary>
    internal SpriteRenderer? Outline => _outline;
    internal Transform? BkgParent => _bkgParent;
    internal SpriteRenderer? Bkg1 => _bkg1;
    internal SpriteRenderer? Bkg2 => _bkg2;
    internal SpriteRenderer? CurrentBkg => _curBkg;
    internal bool IsFading => _fadeIn.IsActive || _fadeOut.IsActive;

    public async Task PreLoad()
    {
        var vfs = _vfs ?? throw new ObjectDisposedException(nameof(ResolutionController));

        _assetOutline = await vfs.LoadAsync(ScreenTemplates.OutlineKey);
        var outline = _assetOutline.Instantiate();
        _outline = outline.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"\"{ScreenTemplates.OutlineKey}\" has no sprite renderer.");

        _assetBkg = await vfs.LoadAsync(ScreenTemplates.BkgKey);
        _bkgParent = _assetBkg.Instantiate().Transform;
        if (_bkgParent.ChildCount < 2)
            throw new InvalidOperationException($"\"{ScreenTemplates.BkgKey}\" needs two background layers.");
        _bkg1 = _bkgParent.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        _bkg2 = _bkgParent.GetChild(1).GameObject.GetComponent<SpriteRenderer>();
        if (_bkg1 is null || _bkg2 is null)
            throw new InvalidOperationException($"\"{ScreenTemplates.BkgKey}\" layers need sprite renderers.");
    }

    public void Init(Bounds view)
    {
        if (_outline is not null)
        {
            _outline.Transform.Position = view.Center + new Vec3(0, 0, 1);
            _outline.Size = new Vec2(view.Size.X - 0.4f, view.Size.Y - 0.4f);
        }
        if (_bkgParent is not null)
        {
            var cam = _camera.MainCamera.Transform.Position;
            _bkgParent.Position = new Vec3(cam.X, cam.Y, BkgDepth);
        }
        SetTheme(_global.ThemeId, false);
    }

    public void SetTheme(int id, bool isNeedAnim)
    {
        if (_bkg1 is null || _bkg2 is null)
        {
            Log.Warning("SetTheme before the background was preloaded");
            return;
        }
        SettleFade();

        _bgLastSprAsset = _bgCurSprAsset;
        _bgCurSprAsset = LoadSprite(id);

        SpriteRenderer target;
        if (_curBkg is null)
        {
            _curBkg = _bkg1;
            target = _bkg1;
        }
        else
        {
            target = _curBkg == _bkg1 ? _bkg2 : _bkg1;
        }

        var texture = _bgCurSprAsset?.Asset as Texture;
        target.GameObject.SetActive(true);
        // Without a picture the layer draws nothing: a missing background is simply absent.
        target.Texture = texture;
        if (texture is not null) Cover(target);

        var leaving = target == _curBkg ? null : _curBkg;
        if (!isNeedAnim)
        {
            target.Color = target.Color.WithAlpha(1f);
            // Shown at once, the old picture goes at once too, or it would stay drawn and held.
            if (leaving is not null) ClearLayer(leaving);
            ReleaseLast();
            _curBkg = target;
            return;
        }

        var seconds = FadeMs / 1000f;
        target.Color = target.Color.WithAlpha(0f);
        target.SortingOrder = ScreenTemplates.BkgSortingOrder + 1;
        if (leaving is not null) leaving.SortingOrder = ScreenTemplates.BkgSortingOrder;
        _fadeTarget = target;
        _fadeLeaving = leaving;
        _fadeIn = target.DoFade(1f, seconds);
        if (leaving is null) _fadeIn.OnComplete(_finishFade);
        else _fadeOut = leaving.DoFade(0f, seconds).OnComplete(_finishFade);
    }

    /// <summary>
    /// Centres the background on the camera again and sizes the pictures for it, after the window changed
    /// size; on a window of another shape the picture grows until it covers the whole window.
    /// </summary>
    public void Refit()
    {
        if (_bkgParent is not null)
        {
            var cam = _camera.MainCamera.Transform.Position;
            _bkgParent.Position = new Vec3(cam.X, cam.Y, BkgDepth);
        }
        Cover(_bkg1);
        Cover(_bkg2);
    }

    private void Cover(SpriteRenderer? layer)
    {
        if (layer?.Texture is not { } texture || texture.Width <= 0 || texture.Height <= 0) return;
        var cam = _camera.MainCamera;
        var cover = 2f * cam.OrthographicSize * MathF.Max(1f / (texture.Height * 0.01f), cam.Aspect / (texture.Width * 0.01f));
        layer.Transform.LocalScale = Vec3.One * MathF.Max(FillScale(texture), cover);
    }

    /// <summary>Uniform scale that makes a picture (100 pixels per unit) fill the screen's height, or its width on wide screens.</summary>
    private float FillScale(Texture texture)
    {
        var cam = _camera.MainCamera;
        return AdapScreenHelper.ScreenType == ScreenType.EMoreWidth
            ? 2f * cam.OrthographicSize * cam.Aspect / (texture.Width * 0.01f)
            : 2f * cam.OrthographicSize / (texture.Height * 0.01f);
    }

    private AssetHandle? LoadSprite(int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, BgSpriteFormat, id);
        try
        {
            return _vfs?.Load(key);
        }
        catch (Exception e)
        {
            Log.Warning($"background {key}: {e.Message}");
            return null;
        }
    }

    /// <summary>Ends a running cross-fade now, as if its second had passed.</summary>
    private void SettleFade()
    {
        if (_fadeTarget is null) return;
        _fadeIn.Complete();
        _fadeOut.Complete();
        // A tween whose sprite was destroyed ends without its callback; finish by hand then.
        if (_fadeTarget is not null) FinishFade();
    }

    private void FinishFade()
    {
        var target = _fadeTarget;
        var leaving = _fadeLeaving;
        _fadeTarget = null;
        _fadeLeaving = null;
        _fadeIn = default;
        _fadeOut = default;
        if (leaving is not null) ClearLayer(leaving);
        ReleaseLast();
        if (target is not null)
        {
            target.Color = target.Color.WithAlpha(1f);
            _curBkg = target;
        }
    }

    private static void ClearLayer(SpriteRenderer layer)
    {
        layer.DoKill();
        layer.Texture = null;
        if (!layer.IsDestroyed) layer.GameObject.SetActive(false);
    }

    private void ReleaseLast()
    {
        _bgLastSprAsset?.Release();
        _bgLastSprAsset = null;
    }

    public void Dispose()
    {
        // Plain kills: their callbacks would touch layers that are about to go.
        _fadeIn.Kill();
        _fadeOut.Kill();
        _fadeTarget = null;
        _fadeLeaving = null;
        ReleaseLast();
        _bgCurSprAsset?.Release();
        _bgCurSprAsset = null;
        if (_bkg1 is not null) _bkg1.Texture = null;
        if (_bkg2 is not null) _bkg2.Texture = null;
        _curBkg = null;
        if (_bkgParent is not null) GameObject.Destroy(_bkgParent.GameObject);
        if (_outline is not null) GameObject.Destroy(_outline.GameObject);
        _bkgParent = null;
        _bkg1 = _bkg2 = null;
        _outline = null;
        _assetBkg?.Release();
        _assetOutline?.Release();
        _assetBkg = _assetOutline = null;
        _vfs = null;
    }
}
