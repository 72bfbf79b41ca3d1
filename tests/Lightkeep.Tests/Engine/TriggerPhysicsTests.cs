/*
 * Checks trigger contacts and overlap queries of the 2D physics. Circle and Box create objects
 * whose TriggerProbe writes into one shared log, so a test reads enters and exits in the order the
 * engine reported them. Contact tests move, hide or destroy objects and run frames before reading
 * the log, while query tests ask engine.Physics directly without running a frame. Creation order
 * is part of the expected results, so the order of the set-up calls matters.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;

namespace Lightkeep.Tests.Engine;

/// <summary>Writes every trigger contact it hears into a shared log.</summary>
internal sealed class TriggerProbe : Behaviour
{
    /// <summary>
    /// Settable so that the set-up callback in Circle and Box can swap this private list for the
    /// one shared by all probes of a test.
    /// </summary>
    public List<string> Log = [];

    public override void OnTriggerEnter(Collider2D other) => Log.Add($"{GameObject.Name} enter {other.GameObject.Name}");
    public override void OnTriggerExit(Collider2D other) => Log.Add($"{GameObject.Name} exit {other.GameObject.Name}");
}

public sealed class TriggerPhysicsTests
{
    private readonly List<string> _log = [];

    /// <summary>
    /// The default radius of 0.5 makes two such circles overlap when their centres are less than 1
    /// apart, which the distances in the tests rely on.
    /// </summary>
    private GameObject Circle(GameEngine engine, string name, Vector2 at, float radius = 0.5f, string layer = "Default")
    {
        var go = engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        go.AddComponent<TriggerProbe>(p => p.Log = _log);
        return go;
    }

    private GameObject Box(GameEngine engine, string name, Vector2 at, Vector2 size, string layer = "Default")
    {
        var go = engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        go.AddComponent<TriggerProbe>(p => p.Log = _log);
        return go;
    }

    [Fact]
    public void Enter_once_while_overlapping_and_exit_on_separation()
    {
        var engine = EngineKit.Start(_ => { });
        Circle(engine, "a", Vector2.Zero);
        var b = Circle(engine, "b", new Vector2(3, 0));
        engine.Frames(2);
        Assert.Empty(_log);

        // The centres are 0.9 apart, below the radius sum of 1. Four frames pass to show that a
        // lasting overlap is reported once and not on each step.
        b.Transform.Position = new Vector3(0.9f, 0, 0);
        engine.Frames(4);
        Assert.Equal(["a enter b", "b enter a"], _log);

        // The distance is now about 0.58, so b has moved but still overlaps and nothing may be
        // logged. At 1.2 the pair separates and each side gets one exit.
        b.Transform.Position = new Vector3(0.5f, 0.3f, 0);
        engine.Frames(2);
        b.Transform.Position = new Vector3(1.2f, 0, 0);
        engine.Frames(3);
        Assert.Equal(["a enter b", "b enter a", "a exit b", "b exit a"], _log);
    }

    /// <summary>
    /// However b goes away, a must hear exactly one exit and the contact must be forgotten.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivateParent")]
    [InlineData("disableCollider")]
    [InlineData("destroy")]
    [InlineData("destroyImmediate")]
    public void Survivor_hears_the_exit_when_the_other_side_goes_away(string how)
    {
        var engine = EngineKit.Start(_ => { });
        var holder = engine.CreateObject("holder");
        Circle(engine, "a", Vector2.Zero);
        var b = Circle(engine, "b", new Vector2(0.5f, 0));
        // SetParent keeps the world placement by default, so b still overlaps a while it hangs
        // under holder and can be hidden through it.
        b.Transform.SetParent(holder.Transform);
        engine.Frames(2);
        _log.Clear();

        switch (how)
        {
            case "deactivate": b.SetActive(false); break;
            case "deactivateParent": holder.SetActive(false); break;
            case "disableCollider": b.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case "destroy": engine.Destroy(b); break;
            default: engine.DestroyImmediate(b); break;
        }
        engine.Frames(3);

        // Only a's lines are compared, because whether the departing b also hears an exit is left
        // open here.
        Assert.Equal(["a exit b"], _log.Where(l => l.StartsWith("a ")));
        Assert.DoesNotContain(_log, l => l.Contains("enter"));
        Assert.Equal(0, engine.Physics.ContactCount);
    }

    [Fact]
    public void Coming_back_while_still_overlapping_enters_again()
    {
        var engine = EngineKit.Start(_ => { });
        Circle(engine, "a", Vector2.Zero);
        var b = Circle(engine, "b", new Vector2(0.5f, 0));
        engine.Frames(1);
        b.SetActive(false);
        // This frame lets the engine drop the contact while b is inactive. The exit it may log is
        // then cleared, so only the new enters remain to be compared.
        engine.Frames(1);
        _log.Clear();

        b.SetActive(true);
        engine.Frames(2);

        Assert.Equal(["a enter b", "b enter a"], _log);
    }

    /// <summary>
    /// The box reaches 1 from its centre and the circle has radius 0.5. At (1.4, 1.4) the corner
    /// (1, 1) is 0.57 away, so they miss although their bounding squares overlap; at (1.3, 1.3) it
    /// is 0.42 away and they touch.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1.4f, false)]
    [InlineData(1.3f, 1.3f, true)]
    [InlineData(1.45f, 0f, true)]
    [InlineData(1.55f, 0f, false)]
    [InlineData(0f, -1.45f, true)]
    [InlineData(0.2f, 0.1f, true)]
    public void Box_against_circle_uses_the_true_shapes(float x, float y, bool touching)
    {
        // Both creation orders are tried so that the pair is tested as box against circle and as
        // circle against box. The log is cleared on each pass because both passes share it.
        foreach (bool boxFirst in new[] { true, false })
        {
            _log.Clear();
            var engine = EngineKit.Start(_ => { });
            if (boxFirst) Box(engine, "box", Vector2.Zero, new Vector2(2, 2));
            Circle(engine, "circle", new Vector2(x, y));
            if (!boxFirst) Box(engine, "box", Vector2.Zero, new Vector2(2, 2));

            engine.Frames(1);

            Assert.Equal(touching, _log.Contains("box enter circle"));
            Assert.Equal(touching, _log.Contains("circle enter box"));
        }
    }

    /// <summary>
    /// A query of radius 1 at the origin reaches circles whose centre is within 1.5, so far-enemy
    /// at 1.3 counts. The wall's top edge is at y = -0.9, so it counts too, though its centre is
    /// 1.4 away.
    /// </summary>
    [Fact]
    public void Overlap_queries_filter_by_layer_and_list_in_creation_order()
    {
        var engine = EngineKit.Start(_ => { });
        // Created first and inactive: a query that ignored the active state would return this one
        // instead of "tower".
        Circle(engine, "packed-tower", new Vector2(0.2f, 0), layer: "Tower").SetActive(false);
        Circle(engine, "far-enemy", new Vector2(1.3f, 0), layer: "Enemy");
        Circle(engine, "tower", Vector2.Zero, layer: "Tower");
        Box(engine, "wall-enemy", new Vector2(0, -1.4f), new Vector2(1, 1), layer: "Enemy");
        Circle(engine, "near-enemy", new Vector2(0.1f, 0), layer: "Enemy");
        // Sits exactly at the origin, so it would win the nearest query below if inactive objects
        // took part.
        Circle(engine, "hidden-enemy", Vector2.Zero, layer: "Enemy").SetActive(false);
        Circle(engine, "out-of-reach", new Vector2(3, 0), layer: "Enemy");

        static string[] Names(IEnumerable<Collider2D> cs) => cs.Select(c => c.GameObject.Name).ToArray();

        Assert.Equal(["far-enemy", "wall-enemy", "near-enemy"], Names(engine.Physics.OverlapCircleAll(Vector2.Zero, 1f, "Enemy")));
        Assert.Equal(["far-enemy", "tower", "wall-enemy", "near-enemy"], Names(engine.Physics.OverlapCircleAll(Vector2.Zero, 1f)));
        // OverlapCircle gives the earliest created match and not the closest one: near-enemy is
        // only 0.1 away, yet far-enemy comes back.
        Assert.Equal("far-enemy", engine.Physics.OverlapCircle(Vector2.Zero, 1f, "Enemy")?.GameObject.Name);
        Assert.Equal("tower", engine.Physics.OverlapCircle(Vector2.Zero, 1f, "Tower")?.GameObject.Name);
        Assert.Null(engine.Physics.OverlapCircle(Vector2.Zero, 1f, "Projectile"));
        Assert.Empty(engine.Physics.OverlapCircleAll(new Vector2(0, 5), 0.2f, "Enemy"));

        Assert.Equal("near-enemy", engine.Physics.NearestInCircle(Vector2.Zero, 1f, Vector3.Zero, "Enemy")?.GameObject.Name);
        // Distance is measured from the third argument and not from the circle's centre. From
        // (1.3, 0) far-enemy is at 0 and near-enemy at 1.2, so the answer changes while the circle
        // stays the same.
        Assert.Equal("far-enemy", engine.Physics.NearestInCircle(Vector2.Zero, 1f, new Vector3(1.3f, 0, 0), "Enemy")?.GameObject.Name);
        Assert.Equal("tower", engine.Physics.NearestInCircle(Vector2.Zero, 1f, Vector3.Zero, "Tower")?.GameObject.Name);
        Assert.Null(engine.Physics.NearestInCircle(Vector2.Zero, 1f, Vector3.Zero, "Projectile"));
    }

    /// <summary>
    /// Both centres are exactly 0.5 from the reference point, so creation order alone decides and
    /// the result stays repeatable.
    /// </summary>
    [Fact]
    public void Nearest_in_circle_gives_a_tie_to_the_earlier_created()
    {
        var engine = EngineKit.Start(_ => { });
        Circle(engine, "left", new Vector2(-0.5f, 0), layer: "Enemy");
        Circle(engine, "right", new Vector2(0.5f, 0), layer: "Enemy");

        Assert.Equal("left", engine.Physics.NearestInCircle(Vector2.Zero, 1f, Vector3.Zero, "Enemy")?.GameObject.Name);
    }
}
