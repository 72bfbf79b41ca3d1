using System.Numerics;

namespace Lightkeep.Engine.Physics;

/// <summary>A trigger shape. Every collider is a trigger: it reports contacts and never pushes anything.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool Enabled { get; set; } = true;
    internal long Serial;

    public bool IsLive => Enabled && IsAttached && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector2 WorldCenter
    {
        get
        {
            // without an offset the centre is the object's own position, which the transform keeps
            var p = Offset == Vector2.Zero ? Transform.Position : Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    protected internal override void OnAttached() => Engine.Physics.Add(this);
    protected internal override void OnDetached() => Engine.Physics.Remove(this);

    public abstract bool ContainsPoint(Vector2 point);
    /// <summary>The world shape as the physics step sees it: centre and radius, or centre and half size.</summary>
    internal abstract ShapeSnapshot Snapshot();
}

/// <summary>A collider's world shape taken once per physics step.</summary>
internal struct ShapeSnapshot
{
    public Collider2D Collider;
    public Vector2 Center;
    /// <summary>The radius (in X) of a circle, or the half size of a box.</summary>
    public Vector2 Extent;
    public bool IsCircle;
    public Vector2 Min;
    public Vector2 Max;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool ContainsPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    internal override ShapeSnapshot Snapshot()
    {
        var c = WorldCenter;
        float radius = WorldRadius;
        var r = new Vector2(radius);
        return new ShapeSnapshot { Collider = this, Center = c, Extent = new Vector2(radius, 0), IsCircle = true, Min = c - r, Max = c + r };
    }
}

/// <summary>An axis-aligned box (rotation is ignored; the game's boxes are never turned).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 WorldHalfSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2f;
        }
    }

    public override bool ContainsPoint(Vector2 point)
    {
        var d = Vector2.Abs(point - WorldCenter);
        var h = WorldHalfSize;
        return d.X <= h.X && d.Y <= h.Y;
    }

    internal override ShapeSnapshot Snapshot()
    {
        var c = WorldCenter;
        var h = WorldHalfSize;
        return new ShapeSnapshot { Collider = this, Center = c, Extent = h, IsCircle = false, Min = c - h, Max = c + h };
    }
}

/// <summary>
/// Trigger physics. After every physics step's FixedUpdate calls, the overlapping pairs are computed; pairs new
/// since the last step get OnTriggerEnter on both objects' behaviours, pairs no longer overlapping (or whose
/// collider was disabled, deactivated or destroyed) get OnTriggerExit on the side still alive. Callbacks run
/// in a stable order: pairs sorted by the colliders' creation order.
/// </summary>
public sealed class PhysicsWorld
{
    // Sized for a busy field up front, so the step does not grow its buffers (and allocate) each time the
    // crowd of shapes reaches a new high.
    private const int ExpectedShapes = 256;
    private readonly List<Collider2D> _colliders = new(ExpectedShapes);
    private HashSet<(long, long)> _contacts = new(ExpectedShapes);
    private HashSet<(long, long)> _next = new(ExpectedShapes);
    private readonly Dictionary<long, Collider2D> _bySerial = new(ExpectedShapes * 3);
    private readonly List<(Collider2D A, Collider2D B)> _entered = new(ExpectedShapes);
    private readonly List<(long A, long B)> _exited = new(ExpectedShapes);
    private readonly List<Collider2D> _live = new(ExpectedShapes);
    private readonly List<Behaviour> _callbackScratch = new();
    private readonly HashSet<long> _keptSerials = new(ExpectedShapes * 2);
    private readonly List<long> _forgottenSerials = new(ExpectedShapes * 2);
    private long _serial;
    // this step's shapes, each taken once, and their order along x
    private ShapeSnapshot[] _shapes = new ShapeSnapshot[ExpectedShapes];
    private float[] _minX = new float[ExpectedShapes];
    private int[] _order = new int[ExpectedShapes];

    public int ColliderCount => _colliders.Count;
    internal IReadOnlyList<Collider2D> Colliders => _colliders;
    public int ContactCount => _contacts.Count;

    internal void Add(Collider2D c)
    {
        c.Serial = ++_serial;
        _colliders.Add(c);
        _bySerial[c.Serial] = c;
    }

    internal void Remove(Collider2D c) => _colliders.RemoveSame(c);

    /// <summary>All live colliders on <paramref name="layer"/> (any layer when null) touching the circle, in creation order.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, string? layer = null)
    {
        var result = new List<Collider2D>();
        OverlapCircleNonAlloc(center, radius, result, layer);
        return result;
    }

    public int OverlapCircleNonAlloc(Vector2 center, float radius, List<Collider2D> into, string? layer = null)
    {
        into.Clear();
        foreach (var c in _colliders)
        {
            // the layer first: it is one string compare, while liveness walks the object's parents
            if ((layer != null && c.GameObject.Layer != layer) || !c.IsLive) continue;
            if (CircleTouches(center, radius, c)) into.Add(c);
        }
        return into.Count;
    }

    /// <summary>
    /// Of the live colliders on the layer touching the circle, the one whose object stands nearest to
    /// <paramref name="from"/>; the earlier created wins a tie. Null when none touches.
    /// </summary>
    public Collider2D? NearestInCircle(Vector2 center, float radius, Vector3 from, string? layer = null)
    {
        Collider2D? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if ((layer != null && c.GameObject.Layer != layer) || !c.IsLive || !CircleTouches(center, radius, c)) continue;
            float distance = Vector3.Distance(from, c.GameObject.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = c;
            }
        }
        return nearest;
    }

    /// <summary>The first live collider (in creation order) on the layer touching the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, string? layer = null)
    {
        foreach (var c in _colliders)
        {
            if ((layer != null && c.GameObject.Layer != layer) || !c.IsLive) continue;
            if (CircleTouches(center, radius, c)) return c;
        }
        return null;
    }

    public List<Collider2D> OverlapPoint(Vector2 point, string? layer = null)
    {
        var result = new List<Collider2D>();
        OverlapPointNonAlloc(point, result, layer);
        return result;
    }

    /// <summary>As <see cref="OverlapPoint"/>, into a list the caller keeps (cleared first): every press asks this.</summary>
    public int OverlapPointNonAlloc(Vector2 point, List<Collider2D> into, string? layer = null)
    {
        into.Clear();
        foreach (var c in _colliders)
            if (c.IsLive && (layer == null || c.GameObject.Layer == layer) && c.ContainsPoint(point)) into.Add(c);
        return into.Count;
    }

    private static bool Touch(in ShapeSnapshot a, in ShapeSnapshot b)
    {
        if (a.IsCircle) return CircleTouches(a.Center, a.Extent.X, b);
        if (b.IsCircle) return CircleTouches(b.Center, b.Extent.X, a);
        var d = Vector2.Abs(a.Center - b.Center);
        var h = a.Extent + b.Extent;
        return d.X <= h.X && d.Y <= h.Y;
    }

    private static bool CircleTouches(Vector2 center, float radius, in ShapeSnapshot c)
    {
        if (c.IsCircle)
        {
            float r = radius + c.Extent.X;
            return Vector2.DistanceSquared(center, c.Center) <= r * r;
        }
        var closest = Vector2.Clamp(center, c.Center - c.Extent, c.Center + c.Extent);
        return Vector2.DistanceSquared(center, closest) <= radius * radius;
    }

    private static bool CircleTouches(Vector2 center, float radius, Collider2D c)
    {
        switch (c)
        {
            case CircleCollider2D circle:
                float r = radius + circle.WorldRadius;
                return Vector2.DistanceSquared(center, circle.WorldCenter) <= r * r;
            case BoxCollider2D box:
                var h = box.WorldHalfSize;
                var bc = box.WorldCenter;
                var closest = Vector2.Clamp(center, bc - h, bc + h);
                return Vector2.DistanceSquared(center, closest) <= radius * radius;
            default:
                return false;
        }
    }

    /// <summary>Computes this step's contacts and sends the begin and end notifications.</summary>
    internal void Step()
    {
        _live.Clear();
        foreach (var c in _colliders)
            if (c.IsLive) _live.Add(c);
        _next.Clear();
        _entered.Clear();
        _exited.Clear();

        // Sort-and-sweep on x keeps the pair test cheap with many projectiles and enemies. Each shape is taken
        // once per step; which pairs touch does not depend on how ties in x are ordered.
        int n = _live.Count;
        if (_shapes.Length < n)
        {
            _shapes = new ShapeSnapshot[n * 2];
            _minX = new float[n * 2];
            _order = new int[n * 2];
        }
        var shapes = _shapes;
        for (int i = 0; i < n; i++)
        {
            shapes[i] = _live[i].Snapshot();
            _minX[i] = shapes[i].Min.X;
            _order[i] = i;
        }
        Array.Sort(_minX, _order, 0, n);
        var order = _order;
        for (int oi = 0; oi < n; oi++)
        {
            ref readonly var si = ref shapes[order[oi]];
            for (int oj = oi + 1; oj < n; oj++)
            {
                ref readonly var sj = ref shapes[order[oj]];
                if (sj.Min.X > si.Max.X) break;
                if (sj.Min.Y > si.Max.Y || sj.Max.Y < si.Min.Y) continue;
                var a = si.Collider;
                var b = sj.Collider;
                if (a.GameObject == b.GameObject) continue;
                if (!Touch(si, sj)) continue;
                var key = a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);
                _next.Add(key);
                if (!_contacts.Contains(key)) _entered.Add(a.Serial < b.Serial ? (a, b) : (b, a));
            }
        }
        // the shapes hold their colliders only for the sweep
        Array.Clear(shapes, 0, n);
        foreach (var key in _contacts)
            if (!_next.Contains(key)) _exited.Add(key);
        (_contacts, _next) = (_next, _contacts);

        _entered.Sort(static (x, y) => x.A.Serial != y.A.Serial ? x.A.Serial.CompareTo(y.A.Serial) : x.B.Serial.CompareTo(y.B.Serial));
        _exited.Sort();
        foreach (var (a, b) in _exited)
        {
            _bySerial.TryGetValue(a, out var ca);
            _bySerial.TryGetValue(b, out var cb);
            if (ca != null && cb != null)
            {
                Notify(ca, cb, enter: false);
                Notify(cb, ca, enter: false);
            }
        }
        foreach (var (a, b) in _entered)
        {
            // an earlier callback of this step may have destroyed either side
            if (!a.IsLive || !b.IsLive) continue;
            Notify(a, b, enter: true);
            if (a.IsLive && b.IsLive) Notify(b, a, enter: true);
        }
        // forget colliders that are gone for good and have no contact left
        if (_bySerial.Count > _colliders.Count * 2 + 64) PruneSerials();
    }

    private void PruneSerials()
    {
        var keep = _keptSerials;
        keep.Clear();
        foreach (var c in _colliders) keep.Add(c.Serial);
        foreach (var (a, b) in _contacts) { keep.Add(a); keep.Add(b); }
        _forgottenSerials.Clear();
        foreach (var s in _bySerial.Keys)
            if (!keep.Contains(s)) _forgottenSerials.Add(s);
        foreach (var s in _forgottenSerials) _bySerial.Remove(s);
        _forgottenSerials.Clear();
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (!self.IsAttached || self.GameObject.IsDestroyed) return;
        _callbackScratch.Clear();
        var components = self.GameObject.ComponentSpan;
        for (int i = 0; i < components.Length; i++)
            if (components[i] is Behaviour b && b.Hooks.HasTriggers) _callbackScratch.Add(b);
        foreach (var b in _callbackScratch)
        {
            if (!b.IsActiveAndEnabled && enter) continue;
            if (b.GameObject.IsDestroyed) continue;
            if (enter) b.OnTriggerEnter(other);
            else b.OnTriggerExit(other);
        }
    }
}
