using Engine.Mathematics;

namespace Engine.SceneGraph;

/// <summary>
/// Position, rotation (degrees; z turns in the screen plane) and scale relative to the parent, with world
/// values computed on demand. Drawing is 2D: x and y rotations are kept for tweens but not drawn.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vec3 _localPosition;
    private Vec3 _localRotation;
    private Vec3 _localScale = Vec3.One;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Vec3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vec3 LocalEulerAngles { get => _localRotation; set => _localRotation = value; }
    public Vec3 LocalScale { get => _localScale; set => _localScale = value; }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>World position: the parent's rotation and scale applied to the local position.</summary>
    public Vec3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float WorldRotationZ => Parent is null ? _localRotation.Z : Parent.WorldRotationZ + _localRotation.Z;

    public Vec3 EulerAngles
    {
        get => Parent is null ? _localRotation : Parent.EulerAngles + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.EulerAngles;
    }

    /// <summary>World scale (product of the scales up the chain; rotation does not skew here).</summary>
    public Vec3 LossyScale => Parent is null ? _localScale : Vec3.Scale(Parent.LossyScale, _localScale);

    public Vec3 TransformPoint(Vec3 local)
    {
        var s = Vec3.Scale(local, _localScale);
        var r = Rotate(s, _localRotation.Z);
        var p = r + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var d = Rotate(p - _localPosition, -_localRotation.Z);
        return new Vec3(Div(d.X, _localScale.X), Div(d.Y, _localScale.Y), Div(d.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vec3 Rotate(Vec3 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        return new Vec3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }

    /// <summary>Moves this transform under parent. With keepWorld the world position is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        var world = Position;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged();
        if (keepWorld) Position = world;
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) GameObject.NotifyActiveChanged(nowActive);
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Toggle/Ball".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
}
