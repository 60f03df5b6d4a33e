/*
 * Covers the transform hierarchy: local and world poses, Euler angle conversion, sibling order,
 * reparenting and its effect on activation and scenes, and change tracking. Near and SameRotation
 * absorb floating-point error, so tests compare poses through them and keep exact equality for
 * names, indices and references. Theory data supplies parent poses and angle sets, including the
 * identity pose as a plain baseline. Tests that need objects open a TestSession first, while the
 * pole test works on MathUtil alone.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Tests.Support;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Core;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The tolerance is an absolute distance, not relative to the size of the vectors, so angle
    /// comparisons in degrees pass a looser one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q are the same turn.</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Position, angle about z in degrees, and uniform scale of the parent. The last case is an
    /// identity parent, where keeping the world pose and keeping the local pose give the same
    /// result.
    /// </summary>
    public static TheoryData<Vector3, float, float> ParentPoses => new()
    {
        { new Vector3(10, 0, 0), 90f, 2f },
        { new Vector3(-3, 4, 1), 30f, 0.5f },
        { Vector3.Zero, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void Reparenting_keeps_the_world_pose_or_the_local_one_as_asked(Vector3 parentPosition, float parentAngle, float parentScale)
    {
        using var session = new TestSession();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, parentAngle);
        parent.Transform.LocalScale = new Vector3(parentScale);
        var kept = new GameObject("Kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        kept.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        // Copied before either object is reparented, so both start from the same pose and differ
        // only in the worldPositionStays argument.
        var moved = Object.Instantiate(kept);

        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        SameRotation(MathUtil.FromEulerDegrees(new Vector3(0, 0, 15)), kept.Transform.Rotation);
        // A world scale of one has to survive the parent's scale, so under a parent scaled by 2
        // the local scale must become 0.5.
        Near(Vector3.One, kept.Transform.LossyScale);
        Near(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        // The kept local position is now read in the parent's space, so the world position is
        // whatever the parent's TransformPoint makes of it.
        Near(parent.Transform.TransformPoint(new Vector3(1, 2, 3)), moved.Transform.Position);
        // The quaternion path and the matrix path agree on where "right" points.
        Near(Vector3.Normalize(kept.Transform.TransformPoint(Vector3.UnitX) - kept.Transform.Position), kept.Transform.Right);
        Near(Vector3.Normalize(moved.Transform.TransformPoint(Vector3.UnitX) - moved.Transform.Position), moved.Transform.Right);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_lands_them_in_the_world()
    {
        using var session = new TestSession();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = Make.Child("Child", parent);

        child.Transform.Position = new Vector3(1, 1, 0);
        child.Transform.Rotation = Quaternion.Identity;

        Near(new Vector3(1, 1, 0), child.Transform.Position);
        SameRotation(Quaternion.Identity, child.Transform.Rotation);
        // Moving the parent from x = 5 to 6 carries the child from x = 1 to 2. This shows that the
        // world value was stored as a local pose and not pinned in the world.
        parent.Transform.LocalPosition = new Vector3(6, 5, 0);
        Near(new Vector3(2, 1, 0), child.Transform.Position);
    }

    /// <summary>
    /// Angles lie in 0 to 360, and x stays within 90 degrees of zero either way (330 stands for
    /// -30). Beyond that range another triple describes the same rotation, and the numbers wouldn't
    /// read back as set. 89 and 271 come within a degree of the pole.
    /// </summary>
    public static TheoryData<Vector3> Eulers => new()
    {
        new Vector3(0, 0, 90),
        new Vector3(30, 45, 60),
        new Vector3(330, 10, 200),
        new Vector3(0, 180, 0),
        new Vector3(89, 0, 0),
        new Vector3(271, 120, 0),
        new Vector3(10, 350, 359),
    };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void Euler_angles_round_trip(Vector3 euler)
    {
        using var session = new TestSession();
        var t = new GameObject("T").Transform;

        t.LocalEulerAngles = euler;

        // The allowance is a hundredth of a degree, since the conversion loses precision as x
        // nears the pole.
        Near(euler, t.LocalEulerAngles, 1e-2f);
        SameRotation(t.LocalRotation, MathUtil.FromEulerDegrees(t.LocalEulerAngles));
    }

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(270, 40, 0)]
    [InlineData(90, 30, 60)]
    public void Euler_angles_at_the_pole_still_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        // With x at 90 or 270, y and z turn about the same axis, so many triples give one
        // rotation. Only the rotation is compared, not the angles.
        SameRotation(q, MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q)));
    }

    [Fact]
    public void Negative_angles_read_back_in_zero_to_360()
    {
        using var session = new TestSession();
        var t = new GameObject("T").Transform;
        // -90 and 270 are the same turn; reading goes through the stored rotation and returns the
        // non-negative form.
        t.LocalEulerAngles = new Vector3(0, 0, -90);
        Near(new Vector3(0, 0, 270), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Sibling_order_moves_as_asked()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        var a = Make.Child("A", parent);
        var b = Make.Child("B", parent);
        var c = Make.Child("C", parent);

        a.Transform.SetAsLastSibling();
        Assert.Equal(["B", "C", "A"], parent.Transform.Children.Select(t => t.GameObject.Name));
        // Starting from B, C, A, moving C to index 0 gives C, B, A; the others close up and keep
        // their relative order.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["C", "B", "A"], parent.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        // An index past the end is clamped to the last place instead of throwing.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal(["C", "A", "B"], parent.Transform.Children.Select(t => t.GameObject.Name));

        var scene = session.Runtime.Scenes.ActiveScene;
        // The parent has no parent of its own, so its siblings are the scene's root objects and
        // the move reorders that list.
        parent.Transform.SetAsFirstSibling();
        Assert.Equal(0, parent.Transform.GetSiblingIndex());
        Assert.Same(parent, scene.RootObjects[0]);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_descendant()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        var child = Make.Child("C", parent);

        // The request is refused with a log entry, not an exception, and both parent links stay as
        // they were; accepting it would make the hierarchy a loop.
        parent.Transform.SetParent(child.Transform);

        Assert.Null(parent.Transform.Parent);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.True(session.Runtime.LogBook.Contains("under its own descendant"));
    }

    [Fact]
    public void A_deep_child_moved_to_the_root_stays_in_the_scene_of_its_old_parents()
    {
        using var session = new TestSession();
        var kept = new GameObject("Kept");
        Object.DontDestroyOnLoad(kept);
        var middle = Make.Child("Middle", kept);
        var leaf = Make.Child("Leaf", middle);

        // The leaf becomes a root of the keep-alive scene, which it belongs to only through its
        // ancestors two levels up, and not of the active scene.
        leaf.Transform.SetParent(null);

        Assert.True(leaf.Scene!.IsKeepAlive);
        Assert.Contains(leaf, leaf.Scene.RootObjects);
        Assert.DoesNotContain(leaf, session.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_back_reactivates()
    {
        using var session = new TestSession();
        var inactive = Make.Inactive("Off");
        var go = new GameObject("A");
        go.AddComponent<LifeRecorder>();

        go.Transform.SetParent(inactive.Transform);
        go.Transform.SetParent(null);

        // Reparenting alone drives the hooks: OnDisable on moving under the inactive object and
        // OnEnable on leaving it, with no second Awake.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void Changes_bump_the_version_of_the_transform_and_move_its_children()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        var child = Make.Child("C", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reads the world position before the parent changes, so a cached value that isn't
        // refreshed afterwards would show up below.
        _ = child.Transform.Position;
        int version = parent.Transform.Version;

        parent.Transform.LocalScale = new Vector3(3);

        // Only a difference is required, not a particular step, so callers should compare versions
        // for equality. The child's local x of 1 under the new scale of 3 gives world x = 3.
        Assert.NotEqual(version, parent.Transform.Version);
        Near(new Vector3(3, 0, 0), child.Transform.Position);
    }
}
