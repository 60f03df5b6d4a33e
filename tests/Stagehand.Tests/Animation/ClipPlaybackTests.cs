/*
 * Checks the values an Animator writes to an object and its children while a clip plays. Puppet
 * writes a clip under a fixed name, builds the hierarchy its curve paths refer to and attaches a
 * Probe and an animator; the tests then step quarter-second frames and read the members back.
 * Clips are one second long, so after n frames the playback position is n / 4, and the expected
 * values follow from the keys around it.
 */
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

public sealed class ClipPlaybackTests
{
    /// <summary>
    /// Covers both key forms, the [time, value] pair and the object with tangents, and has no
    /// "loop", so the clip ends at 1 s and holds. Numbers, vectors and colours blend between keys,
    /// while booleans, whole numbers and assets keep the last key's value until the next one is
    /// reached.
    /// </summary>
    private const string EverythingClip = """
        {
          "length": 1,
          "curves": [
            {"path": "Arm", "type": "Transform", "member": "LocalPosition.X", "keys": [[0, 0], [1, 2]]},
            {"path": "Arm", "type": "Transform", "member": "LocalScale", "keys": [[0, [1, 1, 1]], [1, [3, 2, 1]]]},
            {"path": "Arm/Light", "type": "GameObject", "member": "Active", "keys": [[0, true], [0.4, false]]},
            {"type": "Probe", "member": "Tint", "keys": [[0, "#FFFFFF00"], [1, "#FFFFFF"]]},
            {"type": "Probe", "member": "Offset.Y", "interpolation": "Smooth", "keys": [[0, 0], [0.5, 4], [1, 0]]},
            {"type": "Probe", "member": "Count", "keys": [[0, 1], [0.3, 2], [0.6, 3]]},
            {"type": "Probe", "member": "Flag", "keys": [[0, false], [0.5, true]]},
            {"type": "Probe", "member": "Picture", "keys": [[0, {"asset": "Frames/A"}], [0.5, {"asset": "Frames/B"}]]},
            {"type": "Probe", "member": "Alpha", "keys": [{"time": 0, "value": 0, "outTangent": 0}, {"time": 1, "value": 1, "inTangent": 0}]}
          ]
        }
        """;

    /// <summary>
    /// The names Arm and Light must match the curve paths, which are relative to the object that
    /// has the animator. A curve without a path aims at that object itself, so the Probe sits on
    /// the root.
    /// </summary>
    private static (GameObject Root, Probe Probe, Animator Animator) Puppet(TestSession session, string clipJson)
    {
        session.Write("Frames/A.asset.json", """{"type": "Frame", "Label": "A"}""");
        session.Write("Frames/B.asset.json", """{"type": "Frame", "Label": "B"}""");
        session.Write("Animations/Puppet/Everything.anim.json", clipJson);
        session.Write("Animations/Puppet.controller.json", """{"states": [{"clip": "Animations/Puppet/Everything"}]}""");
        var root = new GameObject("Puppet");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform);
        new GameObject("Light").Transform.SetParent(arm.Transform);
        var probe = root.AddComponent<Probe>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = session.Load<AnimatorController>("Animations/Puppet");
        return (root, probe, animator);
    }

    [Fact]
    public void A_clip_writes_every_kind_of_member_on_the_object_and_below_it()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (root, probe, _) = Puppet(session, EverythingClip);
        var arm = root.Transform.Find("Arm")!;
        var light = root.Transform.Find("Arm/Light")!.GameObject;

        session.Frames(1);   // 0.25 s
        Assert.Equal(0.5f, arm.LocalPosition.X, 4);
        // A quarter of the way from (1, 1, 1) to (3, 2, 1): 1 + 2 × 0.25 = 1.5 and 1 + 1 × 0.25 =
        // 1.25.
        Assert.Equal(new Vector3(1.5f, 1.25f, 1f), arm.LocalScale);
        Assert.True(light.ActiveSelf);
        Assert.Equal(0.25f, probe.Tint.A, 3);
        Assert.Equal(1, probe.Count);
        Assert.False(probe.Flag);
        Assert.Equal("A", probe.Picture!.Label);
        // With both tangents zero the curve is 3t² - 2t³, which at 0.25 gives 0.1875 - 0.03125 =
        // 0.15625 and not the 0.25 of a straight line.
        Assert.Equal(0.15625f, probe.Alpha, 4);

        session.Frames(1);   // 0.5 s
        Assert.False(light.ActiveSelf);
        Assert.Equal(4f, probe.Offset.Y, 4);   // a smooth peak lands on its key
        // The key at 0.3 still rules at 0.5; blending towards the key at 0.6 would have moved on
        // from 2.
        Assert.Equal(2, probe.Count);
        Assert.True(probe.Flag);
        Assert.Equal("B", probe.Picture!.Label);

        session.Frames(4);   // past the end of a clip that does not loop: it holds its last pose
        Assert.Equal(2f, arm.LocalPosition.X, 4);
        Assert.Equal(Color.White, probe.Tint);
        Assert.Equal(3, probe.Count);
        Assert.Equal(0f, probe.Offset.Y, 4);
    }

    [Fact]
    public void Members_the_clip_leaves_alone_keep_their_values()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (root, probe, _) = Puppet(session, EverythingClip);
        var arm = root.Transform.Find("Arm")!;
        // Set before the first frame so that the clip has something to overwrite. Its curve drives
        // X alone, so writing it back must keep the Y and Z found here, and likewise Offset.X
        // beside the animated Offset.Y.
        arm.LocalPosition = new Vector3(9f, 8f, 7f);
        probe.Offset = new Vector2(5f, 0f);

        session.Frames(1);

        Assert.Equal(new Vector3(0.5f, 8f, 7f), arm.LocalPosition);
        Assert.Equal(5f, probe.Offset.X);
    }

    [Fact]
    public void A_member_the_object_lacks_is_skipped_with_one_warning_and_the_rest_plays()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (_, probe, _) = Puppet(session, """
            {"length": 1, "loop": true, "curves": [
              {"path": "Ghost", "type": "Probe", "member": "Alpha", "keys": [[0, 1]]},
              {"type": "Probe", "member": "Alpha", "keys": [[0, 0], [1, 1]]}
            ]}
            """);

        // Nine frames are 2.25 s, so the missing child is met in three passes but reported once,
        // and the valid curve stands at 0.25 of the third.
        session.Frames(9);

        Assert.Equal(0.25f, probe.Alpha, 4);
        Assert.Equal(1, session.CountLogged("which Puppet does not have", LogLevel.Warning));
    }

    [Fact]
    public void A_looping_clip_wraps_to_its_start()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (_, probe, animator) = Puppet(session, """
            {"length": 1, "loop": true, "curves": [{"type": "Probe", "member": "Alpha", "keys": [[0, 0], [1, 1]]}]}
            """);

        session.Frames(5);

        Assert.Equal(0.25f, probe.Alpha, 4);
        // Normalized time counts completed passes and is not wrapped: 1.25 means one full pass and
        // a quarter, while the curve is sampled at 0.25.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).Loop);
    }
}
