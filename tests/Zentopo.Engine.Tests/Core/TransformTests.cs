/*
 * Checks how transforms turn, move, look and nest, and how Euler angles convert to quaternions and
 * back. The transform tests open a runner first, because objects made afterwards land in its
 * active scene, and disposing it ends the test's world. The two pure conversion tests need no
 * scene. Expected poses are worked out by hand in a left-handed space with y up and z forward. A
 * yaw of 90, which turns forward to +x and right to -z, recurs because it makes a wrong
 * multiplication order or a missed parent visible.
 */
using System.Numerics;
using Zentopo.Testing;
using static Zentopo.Engine.Tests.Kit;

namespace Zentopo.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Loads an empty scene, so root lists and sibling indexes start from nothing and hold just
    /// what the test creates.
    /// </summary>
    static SceneRunner Runner()
    {
        var r = new SceneRunner();
        r.Load("t", _ => { });
        return r;
    }

    /// <summary>
    /// Angles outside the range wrap: (-10, 370, -30) reads back as (350, 10, 330). At the poles
    /// yaw and roll turn about the same line, so only their combination can be recovered: at 90 it
    /// is yaw minus roll (30 - 20 = 10), at 270 yaw plus roll (30 + 20 = 50), and roll reads 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 370, -30, 350, 10, 330)]
    [InlineData(45, 180, 270, 45, 180, 270)]
    [InlineData(300, 359, 1, 300, 359, 1)]
    [InlineData(89.8f, 40, 25, 89.8f, 40, 25)]      // next to the pole the angles keep their digits
    [InlineData(-89.9f, 10, 0, 270.1f, 10, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]              // at the pole roll folds into yaw
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var runner = Runner();
        var t = new GameObject("t").transform;
        t.eulerAngles = V(x, y, z);
        var back = t.eulerAngles;
        Near(V(ex, ey, ez), back, 5e-3f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.99999f));
        // The angles may differ from those set, as at the poles, but they must still describe the
        // same rotation.
        SameRotation(Quat.Euler(x, y, z), Quat.Euler(back));
    }

    [Fact]
    public void Any_rotation_survives_a_trip_through_euler_angles()
    {
        // A fixed seed gives the same 500 rotations on every run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            var e = Quat.ToEuler(q);
            Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.99999f));
            // Compares rotations and not components, since q and -q are the same turn. The
            // tolerance is set by hand because angles lose precision near the poles.
            SameRotation(q, Quat.Euler(e), 0.02f);
        }
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            float x = rng.NextSingle() * 360, y = rng.NextSingle() * 360, z = rng.NextSingle() * 360;
            // In a quaternion product the right factor acts first, so roll stands last here and
            // yaw first.
            var explicitOrder = Quat.AngleAxis(y, Vector3.UnitY) * Quat.AngleAxis(x, Vector3.UnitX) * Quat.AngleAxis(z, Vector3.UnitZ);
            SameRotation(explicitOrder, Quat.Euler(x, y, z));
        }
        // Left-handed, y up, z forward: yaw turns forward to the right, pitch tips it down, roll turns right to up.
        Near(Vector3.UnitX, Quat.Euler(0, 90, 0).Mul(Vector3.UnitZ));
        Near(-Vector3.UnitY, Quat.Euler(90, 0, 0).Mul(Vector3.UnitZ));
        Near(Vector3.UnitY, Quat.Euler(0, 0, 90).Mul(Vector3.UnitX));
        // z first: roll 90 then yaw 90 sends right to up (yaw leaves up alone).
        Near(Vector3.UnitY, Quat.Euler(0, 90, 90).Mul(Vector3.UnitX));
    }

    /// <summary>
    /// A turn in self space multiplies on the right of the world rotation, one in world space on
    /// the left. The parent's yaw makes the child's local and world rotations differ, so mixing
    /// them up would fail.
    /// </summary>
    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        using var runner = Runner();
        var parent = new GameObject("p").transform;
        parent.rotation = Quat.Euler(0, 90, 0);
        var t = new GameObject("c").transform;
        t.SetParent(parent, false);
        t.localRotation = Quat.Euler(30, 0, 0);
        var start = t.rotation;

        t.Rotate(0, 0, 45, Space.Self);
        SameRotation(start * Quat.Euler(0, 0, 45), t.rotation);
        // Rotate adds to the current rotation, so each case has to begin again from the same
        // start.
        t.rotation = start;
        t.Rotate(0, 0, 45, Space.World);
        SameRotation(Quat.Euler(0, 0, 45) * start, t.rotation);
        t.rotation = start;
        t.Rotate(Vector3.UnitX, 20, Space.Self);
        SameRotation(start * Quat.AngleAxis(20, Vector3.UnitX), t.rotation);
        t.rotation = start;
        t.Rotate(Vector3.UnitX, 20, Space.World);
        SameRotation(Quat.AngleAxis(20, Vector3.UnitX) * start, t.rotation);
    }

    [Fact]
    public void RotateAround_moves_and_turns()
    {
        using var runner = Runner();
        var t = new GameObject("t").transform;
        t.position = V(2, 0, 0);
        // The offset from the pivot is (1, 0, 0). Yaw 90 turns it to (0, 0, -1), and adding the
        // pivot gives (1, 0, -1).
        t.RotateAround(V(1, 0, 0), Vector3.UnitY, 90);
        Near(V(1, 0, -1), t.position);
        SameRotation(Quat.Euler(0, 90, 0), t.rotation);
    }

    [Fact]
    public void Translate_in_self_and_world_space()
    {
        using var runner = Runner();
        var t = new GameObject("t").transform;
        t.rotation = Quat.Euler(0, 90, 0);
        t.localScale = V(3, 3, 3); // scale does not stretch a translation
        t.Translate(0, 0, 1, Space.Self);
        Near(V(1, 0, 0), t.position);
        t.Translate(0, 0, 1, Space.World);
        Near(V(1, 0, 1), t.position);
        // The move is along y, which the yaw leaves alone, so the result is the same in self and
        // world space.
        t.Translate(V(0, 2, 0));
        Near(V(1, 2, 1), t.position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        using var runner = Runner();
        var t = new GameObject("t").transform;
        t.position = V(1, 1, 1);
        t.LookAt(V(4, 1, 1));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        Near(-Vector3.UnitZ, t.right);
        // The offset is (0, 4, 4), a view 45 degrees upwards. Up must keep a positive y and right
        // must stay level, which together rule out any roll.
        t.LookAt(V(1, 5, 5));
        Near(Vector3.Normalize(V(0, 4, 4)), t.forward);
        Assert.True(t.up.Y > 0);
        Assert.Equal(0f, t.right.Y, 5);
        var before = t.rotation;
        t.LookAt(t.position); // no direction: no change
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void Points_move_between_local_and_world_space_through_parents_and_scale()
    {
        using var runner = Runner();
        var parent = new GameObject("p").transform;
        parent.position = V(1, 2, 3);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = V(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = V(1, 0, 0);
        child.localScale = V(1, 3, 1);

        // Local (1, 0, 0) is scaled by 2, turned by the yaw to (0, 0, -2), then moved by (1, 2, 3)
        // to (1, 2, 1).
        Near(V(1, 2, 1), child.position);
        // The y scales multiply, 3 * 2 = 6, so the point lies 6 above the child's y of 2.
        Near(V(1, 8, 1), child.TransformPoint(V(0, 1, 0)));
        Near(V(0, 1, 0), child.InverseTransformPoint(V(1, 8, 1)));
        // A direction is only rotated. A vector is scaled as well, here by 1 * 2 along x, and
        // neither takes the position.
        Near(V(0, 0, -1), child.TransformDirection(Vector3.UnitX));
        Near(V(0, 0, -2), child.TransformVector(Vector3.UnitX));
        Near(V(2, 6, 2), child.lossyScale);

        child.position = V(5, 5, 5);
        Near(V(5, 5, 5), child.position);
        Near(parent.InverseTransformPoint(V(5, 5, 5)), child.localPosition);

        // The parent shifts by (-1, -2, -3), and the child goes from (5, 5, 5) to (4, 3, 2)
        // because its stored local position is unchanged.
        parent.position = V(0, 0, 0); // moving the parent moves the child
        Near(V(4, 3, 2), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_pose(bool worldPositionStays)
    {
        using var runner = Runner();
        var parent = new GameObject("p").transform;
        parent.position = V(10, 0, 0);
        parent.rotation = Quat.Euler(0, 0, 90);
        parent.localScale = V(2, 2, 2);
        var t = new GameObject("t").transform;
        t.position = V(1, 2, 3);
        t.rotation = Quat.Euler(10, 20, 30);

        t.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(V(1, 2, 3), t.position);
            SameRotation(Quat.Euler(10, 20, 30), t.rotation);
            // World scale 1 under a parent of scale 2 means the local scale had to be halved.
            Near(Vector3.One, t.lossyScale);
        }
        else
        {
            Near(V(1, 2, 3), t.localPosition);
            SameRotation(Quat.Euler(10, 20, 30), t.localRotation);
            // Scaled to (2, 4, 6), rolled by 90 to (-4, 2, 6) and moved by 10 along x, the point
            // ends at (6, 2, 6).
            Near(parent.TransformPoint(V(1, 2, 3)), t.position);
        }
        Assert.Same(parent, t.parent);
        Assert.DoesNotContain(t.gameObject, runner.Engine.SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Children_keep_sibling_order_and_are_found_by_index_and_path()
    {
        using var runner = Runner();
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        foreach (var x in new[] { a, b, c }) x.SetParent(root);
        var deep = new GameObject("deep").transform;
        deep.SetParent(b);

        Assert.Equal(["a", "b", "c"], root.Children().Select(x => x.name));
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children().Select(x => x.name));
        // An index past the end is clamped, so a becomes the last child.
        a.SetSiblingIndex(5);
        Assert.Equal(["c", "b", "a"], root.Children().Select(x => x.name));
        Assert.Equal(1, b.GetSiblingIndex());
        Assert.Same(b, root.GetChild(1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
        Assert.Contains("root", e.Message, StringComparison.Ordinal);

        Assert.Same(deep, root.Find("b/deep"));
        Assert.Same(b, root.Find("b"));
        Assert.Null(root.Find("b/nothing"));
        // Find looks a plain name up among direct children only; a deeper object needs its path,
        // as in "b/deep".
        Assert.Null(root.Find("deep"));
        Assert.Same(root, deep.root);
        Assert.True(deep.IsChildOf(root));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var runner = Runner();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Accepting this would close a loop of parents. The call does not throw: it logs an error
        // and leaves both parents as they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Contains(runner.Errors, m => m.Contains("descendant", StringComparison.Ordinal));
    }

    [Fact]
    public void Root_objects_keep_their_order_in_the_scene()
    {
        using var runner = Runner();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Without a parent, sibling order is the order of the scene's root list.
        b.transform.SetAsFirstSibling();
        Assert.Equal(["b", "a"], runner.Engine.SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.Equal(1, a.transform.GetSiblingIndex());
    }
}
