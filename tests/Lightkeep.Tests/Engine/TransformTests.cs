/*
 * Checks how transforms combine position, rotation and scale through their parents, and how they
 * convert back. Node builds small hierarchies in one engine, and the tests compare world values
 * with points worked out by hand. Rotation is in degrees about z, and a child's local point is
 * scaled, then turned, then moved by its parent. No frames are run, so a change must show in the
 * next read.
 */
using System.Numerics;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

public sealed class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so nodes from one case do not
    /// reach another.
    /// </summary>
    private readonly GameEngine _engine = EngineKit.Start(_ => { });

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is given at creation and the local values are set afterwards, so they are
    /// relative to that parent and parenting does not alter them.
    /// </summary>
    private Transform Node(Vector3 position, float rotation, Vector3 scale, Transform? parent = null)
    {
        var t = _engine.CreateObject("node", parent).Transform;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>
    /// Row four: the local point (1, 2) scaled by (2, 0.5) is (2, 1), turned by -90 degrees is (1,
    /// -2), and moved by (0, 5) is (1, 3). Turning before scaling would give another point.
    /// </summary>
    [Theory]
    // parent position, rotation, scale; child local point; expected world point
    [InlineData(10f, 0f, 0f, 1f, 1f, 1f, 0f, 11f, 0f)]
    [InlineData(10f, 0f, 90f, 2f, 2f, 1f, 0f, 10f, 2f)]
    [InlineData(10f, 0f, 180f, 1f, 3f, 0f, 1f, 10f, -3f)]
    [InlineData(0f, 5f, -90f, 2f, 0.5f, 1f, 2f, 1f, 3f)]
    [InlineData(1f, 1f, 45f, 1f, 1f, 1f, 0f, 1.7071068f, 1.7071068f)]
    public void Child_world_position_goes_through_the_parent(float px, float py, float rot, float sx, float sy,
        float lx, float ly, float wx, float wy)
    {
        var parent = Node(new Vector3(px, py, 2), rot, new Vector3(sx, sy, 1));
        var child = Node(new Vector3(lx, ly, 1), 0, Vector3.One, parent);

        AssertNear(new Vector3(wx, wy, 3), child.Position);
        Assert.Equal(rot, child.Rotation);
        Assert.Equal(new Vector3(sx, sy, 1), child.LossyScale);
    }

    [Fact]
    public void Grandchild_composes_both_parents()
    {
        var grand = Node(new Vector3(0, 5, 0), 90, new Vector3(2, 2, 1));
        var parent = Node(new Vector3(1, 0, 0), 90, Vector3.One, grand);
        var child = Node(new Vector3(1, 0, 0), 0, Vector3.One, parent);

        // parent sits 2 units up from grand (its x turned up); child's x is turned twice, pointing left
        AssertNear(new Vector3(0, 7, 0), parent.Position);
        AssertNear(new Vector3(-2, 7, 0), child.Position);
        Assert.Equal(180f, child.Rotation);
    }

    /// <summary>
    /// The first read matters: a world position remembered then would be stale after each later
    /// change, two levels up as well as one.
    /// </summary>
    [Fact]
    public void A_grandchild_follows_every_change_above_it_after_its_place_was_read()
    {
        var grand = Node(new Vector3(0, 5, 0), 90, new Vector3(2, 2, 1));
        var parent = Node(new Vector3(1, 0, 0), 90, Vector3.One, grand);
        var child = Node(new Vector3(1, 0, 0), 0, Vector3.One, parent);
        AssertNear(new Vector3(-2, 7, 0), child.Position);

        grand.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(-2, 2, 0), child.Position);
        // Unturned, the parent puts the child at (2, 0) in grand's space; grand doubles that to
        // (4, 0) and turns it to (0, 4).
        parent.LocalRotation = 0;
        AssertNear(new Vector3(0, 4, 0), child.Position);
        Assert.Equal(90f, child.Rotation);
        grand.LocalScale = Vector3.One;
        AssertNear(new Vector3(0, 2, 0), child.Position);
        Assert.Equal(Vector3.One, child.LossyScale);
        // Without keepWorldPosition the parent keeps its local (1, 0) and loses grand's quarter
        // turn, so the child lands at (2, 0) with rotation 0.
        parent.SetParent(null, keepWorldPosition: false);
        AssertNear(new Vector3(2, 0, 0), child.Position);
        Assert.Equal(0f, child.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -4f, 1f)]
    [InlineData(-12.5f, 7.25f, -3f)]
    public void Inverse_transform_point_undoes_transform_point(float x, float y, float z)
    {
        // Uneven scales under different rotations shear the space, so the inverse has to undo each
        // level in turn; one combined rotation and scale could not do it.
        var grand = Node(new Vector3(4, -2, 1), 30, new Vector3(2, 0.5f, 1));
        var parent = Node(new Vector3(1, 3, 0), -75, new Vector3(1.5f, 3, 2), grand);
        var p = new Vector3(x, y, z);

        AssertNear(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        AssertNear(p, parent.TransformPoint(parent.InverseTransformPoint(p)));

        var child = Node(Vector3.Zero, 10, Vector3.One, parent);
        child.Position = p;
        AssertNear(p, child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_placement_when_asked(bool keepWorld)
    {
        var parent = Node(new Vector3(4, -2, 0), 60, new Vector3(2, 3, 1));
        var child = Node(new Vector3(3, 4, 0), 30, Vector3.One);

        child.SetParent(parent);
        if (keepWorld)
        {
            AssertNear(new Vector3(3, 4, 0), child.Position);
            Assert.Equal(30f, child.Rotation, 4);
        }
        else
        {
            // Detaching keeps the world placement, which makes (3, 4, 0) the local position again.
            // The second SetParent must then leave that local value alone and let the world
            // position move.
            child.SetParent(null);
            child.SetParent(parent, keepWorldPosition: false);
            AssertNear(new Vector3(3, 4, 0), child.LocalPosition);
            AssertNear(parent.TransformPoint(new Vector3(3, 4, 0)), child.Position);
        }

        child.SetParent(null);
        Assert.Null(child.Parent);
        Assert.Equal(0, parent.ChildCount);
    }
}
