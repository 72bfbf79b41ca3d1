using System.Numerics;

namespace Lightkeep.Engine;

/// <summary>
/// Placement of a scene object: local position (3-D; z is depth, larger z is further away), rotation about z
/// in degrees, local scale, parent and ordered children. World values are composed through the parents.
/// Interface objects use the same transform: their "world" is the 1080 × 1920 virtual screen, y down.
/// </summary>
public sealed class Transform
{
    // made with the first child: most objects made in play (numbers, sparks, bolts) never have one
    private List<Transform>? _children;
    /// <summary>What <see cref="ChildList"/> gives for a node without children; never added to.</summary>
    private static readonly List<Transform> NoChildren = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // the local rotation's sine and cosine, taken when it is set rather than on every point transformed
    private float _sin;
    private float _cos = 1;
    // The world values are kept until this node or one above it changes. A node is only ever valid while its
    // parent is, so invalidating can stop at the first node that is already invalid: everything below it is.
    private bool _worldValid;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _lossyScale;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise in world space.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (value != _localRotation || float.IsNaN(value))
            {
                _localRotation = value;
                (_sin, _cos) = SinCos(value);
            }
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public IReadOnlyList<Transform> Children => ChildList;
    /// <summary>The children as the list itself, for engine loops that must not box an enumerator (read only).</summary>
    internal List<Transform> ChildList => _children ?? NoChildren;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 Position
    {
        get
        {
            if (!_worldValid) UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get
        {
            if (!_worldValid) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!_worldValid) UpdateWorld();
            return _lossyScale;
        }
    }

    private void UpdateWorld()
    {
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = _parent;
            if (!parent._worldValid) parent.UpdateWorld();
            _worldPosition = parent.TransformPoint(_localPosition);
            _worldRotation = parent._worldRotation + _localRotation;
            _lossyScale = parent._lossyScale * _localScale;
        }
        _worldValid = true;
    }

    private void Invalidate()
    {
        if (!_worldValid) return;
        _worldValid = false;
        var children = _children;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    public Vector2 Position2D => new(Position.X, Position.Y);

    public Vector3 TransformPoint(Vector3 local)
    {
        var t = this;
        var p = local;
        do
        {
            var scaled = p * t._localScale;
            var rotated = t._localRotation == 0 ? new Vector2(scaled.X, scaled.Y) : Rotate(new Vector2(scaled.X, scaled.Y), t._sin, t._cos);
            var lp = t._localPosition;
            p = new Vector3(rotated.X + lp.X, rotated.Y + lp.Y, scaled.Z + lp.Z);
            t = t._parent;
        }
        while (t != null);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var lp = _localPosition;
        var d = new Vector2(p.X - lp.X, p.Y - lp.Y);
        // the inverse turn: sin(-a) = -sin(a), cos(-a) = cos(a)
        var r = _localRotation == 0 ? d : Rotate(d, -_sin, _cos);
        var s = _localScale;
        return new Vector3(SafeDiv(r.X, s.X), SafeDiv(r.Y, s.Y), SafeDiv(p.Z - lp.Z, s.Z));
    }

    public int GetSiblingIndex() => _parent == null ? GameObject.RootIndex : _parent._children!.IndexOfSame(this);

    /// <summary>Moves this node among its siblings; an index past the last places it last.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.SetRootIndex(index); return; }
        var list = _parent._children!;
        list.RemoveSame(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents the node; with <paramref name="keepWorldPosition"/> its world position is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        var world = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (_parent != null) _parent._children!.RemoveSame(this);
        else GameObject.DetachFromRoots();
        _parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        else GameObject.AttachToRoots();
        Invalidate();
        if (keepWorldPosition) { Position = world; Rotation = worldRot; }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children!.RemoveSame(this);
        _parent = null;
        Invalidate();
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var (s, c) = SinCos(degrees);
        return Rotate(v, s, c);
    }

    private static Vector2 Rotate(Vector2 v, float s, float c) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);

    private static (float Sin, float Cos) SinCos(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return (MathF.Sin(rad), MathF.Cos(rad));
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;
}
