using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>Pools the chain's connection lines and keeps the rented ones by their two end points.</summary>
public sealed class LineController : ObjectPool<Line>, ILine
{
    private IAssetLoader? _vfs;
    private AssetHandle? _asset;
    private GameObject? _parent;
    // Keyed by the rounded end points rather than by the text of LineKey: a link made or undone while
    // dragging then formats nothing.
    private readonly Dictionary<LineEnds, Line> _linesMap = [];

    public LineController(IAssetLoader vfs)
    {
        _vfs = vfs;
        _parent = new GameObject("[Line]");
    }

    /// <summary>Lines currently rented (tests).</summary>
    internal int RentedCount => _linesMap.Count;

    internal bool TryGetLine(Vec3 start, Vec3 end, out Line line) => _linesMap.TryGetValue(new LineEnds(start, end), out line!);

    public async Task PreLoad(int preloadCount, int threshold, int x, int y)
    {
        var vfs = _vfs ?? throw new ObjectDisposedException(nameof(LineController));
        var asset = await vfs.LoadAsync(LineTemplate.Key);
        _asset?.Release();
        _asset = asset;
        _linesMap.EnsureCapacity(preloadCount);
        await PreloadAsync(preloadCount, threshold);
    }

    protected override Line CreateInstance()
    {
        var asset = _asset ?? throw new InvalidOperationException("LineController.PreLoad must finish before lines are rented.");
        var go = asset.Instantiate(_parent?.Transform);
        return go.GetComponent<Line>() ?? throw new InvalidOperationException($"\"{LineTemplate.Key}\" has no Line component.");
    }

    public void RentLine(Vec3 start, Vec3 end, Rgba color)
    {
        var key = new LineEnds(start, end);
        // A line rented again under the same key would otherwise stay on screen with nothing able to return it.
        if (_linesMap.Remove(key, out var earlier)) Return(earlier);

        var line = Rent();
        line.Show(color);
        var d = end - start;
        var t = line.Transform;
        t.Position = start + d / 2f;
        t.EulerAngles = new Vec3(0, 0, LineAngle(d));
        _linesMap[key] = line;
    }

    public void ReturnLine(Vec3 start, Vec3 end)
    {
        if (_linesMap.Remove(new LineEnds(start, end), out var line))
        {
            Return(line);
            return;
        }
        Log.Warning("ReturnLine: no line rented for " + LineKey(start, end));
    }

    public void ReturnAllLines()
    {
        foreach (var line in _linesMap.Values) Return(line);
        _linesMap.Clear();
    }

    /// <summary>
    /// The map key of a line: both points in one-decimal vector form, start first, so (a, b) and (b, a)
    /// are different lines.
    /// </summary>
    public static string LineKey(Vec3 start, Vec3 end) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})-({3:F1}, {4:F1}, {5:F1})",
            start.X, start.Y, start.Z, end.X, end.Y, end.Z);

    /// <summary>
    /// The turn of a line along d, in degrees: the signed angle from d to +x about −z, which for d in the
    /// board's plane is d's direction anticlockwise from +x, −180 to +180 (straight left is +180).
    /// </summary>
    public static float LineAngle(Vec3 d)
    {
        var length = d.Length;
        if (length < 1e-15f) return 0f;
        var angle = MathF.Acos(Math.Clamp(d.X / length, -1f, 1f)) * (180f / MathF.PI);
        // The sign is that of (d × +x) · (−z), which is d.y; zero counts as positive.
        return d.Y < 0 ? -angle : angle;
    }

    /// <summary>Both end points at the one-decimal precision of <see cref="LineKey"/>, start first.</summary>
    private readonly record struct LineEnds(int Sx, int Sy, int Sz, int Ex, int Ey, int Ez)
    {
        public LineEnds(Vec3 start, Vec3 end)
            : this(Tenths(start.X), Tenths(start.Y), Tenths(start.Z), Tenths(end.X), Tenths(end.Y), Tenths(end.Z)) { }

        private static int Tenths(float v) => (int)Math.Round(v * 10.0, MidpointRounding.AwayFromZero);
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed) return;
        base.Dispose(disposing);
        if (!disposing) return;
        _linesMap.Clear();
        _asset?.Release();
        _asset = null;
        _vfs = null;
        // Rented lines are children of the holder and go with it.
        GameObject.Destroy(_parent);
        _parent = null;
    }
}
