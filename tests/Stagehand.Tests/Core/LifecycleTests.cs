/*
 * Pins down when the lifecycle hooks run: at activation, on enabling, across frames and during
 * destruction. Recorder behaviours write "Name.Hook" entries to the shared Journal, and tests
 * compare the exact sequence, often from a mark that leaves out the setup. Journal.When attaches
 * an action to an entry, which lets a test change the tree from inside a running hook.
 * Session.Host.RunFrame drives starts, updates, presentation and deferred destruction, while
 * SetActive, Enabled and DestroyImmediate take effect within the call. Several later tests change
 * or destroy objects while the engine is still walking them.
 */
using Stagehand.Core;
using Stagehand.Tests.Support;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_runs_once_at_first_activation_even_for_objects_created_inactive()
    {
        using var session = new TestSession();
        var parent = Make.Inactive("P");
        var child = Make.Child("C", parent);
        parent.AddComponent<LifeRecorder>();
        child.AddComponent<LifeRecorder>();
        // The child's own flag is on, yet it stays asleep because its parent is inactive.
        Assert.Empty(Journal.Entries);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);

        // Hooks go object by object, parent first: P gets both Awake and OnEnable before C gets
        // Awake. The second activation repeats OnEnable alone.
        Assert.Equal(
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable",
             "P.OnDisable", "C.OnDisable",
             "P.OnEnable", "C.OnEnable"],
            Journal.Entries);
    }

    [Fact]
    public void Disabling_a_parent_disables_the_behaviours_below_it_and_reenabling_keeps_inactive_children_asleep()
    {
        using var session = new TestSession();
        var root = new GameObject("R");
        root.AddComponent<LifeRecorder>();
        var child = Make.Child("C", root);
        child.AddComponent<LifeRecorder>();
        var grandchild = Make.Child("G", child);
        grandchild.AddComponent<LifeRecorder>();
        // Inactive by its own flag, so switching the root off and on must leave it out of both
        // passes.
        var sleeper = Make.Inactive("S", root.Transform);
        sleeper.AddComponent<LifeRecorder>();
        int mark = Journal.Mark();

        root.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and survives the parent's deactivation; only the
        // hierarchy state changes.
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.GetComponent<LifeRecorder>()!.IsActiveAndEnabled);
        root.SetActive(true);

        Assert.Equal(["R.OnDisable", "C.OnDisable", "G.OnDisable", "R.OnEnable", "C.OnEnable", "G.OnEnable"], Journal.Since(mark));
        Assert.False(sleeper.ActiveInHierarchy);
    }

    [Fact]
    public void Enabled_switches_enable_and_disable_only_while_the_object_is_active()
    {
        using var session = new TestSession();
        var go = Make.Inactive("A");
        var b = go.AddComponent<LifeRecorder>();
        // Disabled before the first activation: Awake still runs then, but OnEnable is held back.
        b.Enabled = false;
        go.SetActive(true);
        Assert.Equal(["A.Awake"], Journal.Entries);

        b.Enabled = true;
        b.Enabled = false;
        // The behaviour is already disabled, so deactivating the object must not add a second
        // OnDisable. Enabling it on the next line is silent too, as the object is inactive; the
        // OnEnable comes with the next SetActive(true).
        go.SetActive(false);
        b.Enabled = true;
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], Journal.Entries);

        go.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable"], Journal.Entries);
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_also_for_objects_created_during_update()
    {
        using var session = new TestSession();
        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        spawner.SpawnAtFrame = 2;
        // The object spawned in frame 2 takes part in frames 3 and 4, which gives one Start and
        // two Update/LateUpdate pairs. FixedUpdate entries are filtered out so that the number of
        // fixed steps doesn't matter.
        session.Host.RunFrames(4);

        var spawned = Journal.Matching("Spawned.");
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable", "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate",
            "Spawned.Update", "Spawned.LateUpdate"], spawned.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // Created in the update of frame 2: awake at once, nothing else until frame 3 starts it.
        int spawnedAt = Journal.Entries.ToList().IndexOf("Spawned.Awake");
        // The entry directly before Spawned.Awake is the spawner's own update, which shows that
        // AddComponent ran Awake inside the call.
        Assert.Equal("Spawner.Update@2", Journal.Entries[spawnedAt - 1]);
        // Everything before Start is searched, so a LateUpdate in the rest of frame 2 would be
        // caught.
        Assert.DoesNotContain("Spawned.LateUpdate", Journal.Entries.Take(Journal.Entries.ToList().IndexOf("Spawned.Start")));
        Assert.Single(spawned, "Spawned.Start");
    }

    [Fact]
    public void Objects_created_in_a_start_hook_start_in_the_same_frame_before_any_update()
    {
        using var session = new TestSession();
        var go = Make.Inactive("Maker");
        go.AddComponent<MakerOnStart>();
        go.SetActive(true);
        // A single frame has to run the maker's Start, then the new object's Start, then its
        // Update, so pending starts are worked through until none remain. Take(4) cuts off
        // whatever follows that Update.
        session.Host.RunFrame();

        Assert.Equal(["Made.Awake", "Made.OnEnable", "Made.Start", "Made.Update"],
            Journal.Matching("Made.").Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)).Take(4));
    }

    [Fact]
    public void Updates_follow_creation_order_even_after_a_behaviour_leaves_and_comes_back()
    {
        using var session = new TestSession();
        var first = new GameObject("First").AddComponent<UpdateOnly>();
        new GameObject("Second").AddComponent<UpdateOnly>();
        new GameObject("Third").AddComponent<UpdateOnly>();
        session.Host.RunFrame();
        first.Enabled = false;
        // A whole frame passes without First, so it has really left the update list before it
        // returns. Appending it at the end would give Second, Third, First.
        session.Host.RunFrame();
        first.Enabled = true;
        int mark = Journal.Mark();
        session.Host.RunFrame();

        Assert.Equal(["First.Update", "Second.Update", "Third.Update"], Journal.Since(mark));
    }

    [Fact]
    public void A_behaviour_disabled_and_enabled_again_within_one_frame_updates_once_per_frame()
    {
        using var session = new TestSession();
        var b = new GameObject("A").AddComponent<UpdateOnly>();
        session.Host.RunFrame();
        b.Enabled = false;
        b.Enabled = true;
        // A second off and on within the same frame catches a behaviour that is listed twice. Two
        // frames must give two entries; a double listing would give more.
        b.Enabled = false;
        b.Enabled = true;
        int mark = Journal.Mark();
        session.Host.RunFrames(2);

        Assert.Equal(["A.Update", "A.Update"], Journal.Since(mark));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_whole_tree()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = Make.Child("C", parent);
        var childRecorder = child.AddComponent<Recorder>();
        session.Host.RunFrame();
        // Runs from inside P's update. Both objects still finish the frame's updates and late
        // updates, because Destroy only queues the parent.
        Journal.When("P.Update", () => Object.Destroy(parent));
        // Marks the moment of presentation, so the expected list can show that teardown comes
        // after it. The handler stays attached, which is why the following frame still writes
        // "present".
        session.Host.Presented += _ => Journal.Add("present");
        int mark = Journal.Mark();

        session.Host.RunFrame();

        var frame = Journal.Since(mark).Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToList();
        // Teardown makes two passes over the tree, parent first in each: every OnDisable comes
        // before the first OnDestroy.
        Assert.Equal(["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "present",
            "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], frame);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(childRecorder.IsDestroyed);
        Assert.False(parent.Exists());
        Assert.DoesNotContain(parent, session.Runtime.Scenes.ActiveScene.RootObjects);

        mark = Journal.Mark();
        session.Host.RunFrame();
        Assert.Equal(["present"], Journal.Since(mark));
    }

    [Fact]
    public void Destroy_reports_liveness_only_once_torn_down_and_never_wakes_what_never_woke()
    {
        using var session = new TestSession();
        var sleeping = Make.Inactive("Sleeping");
        sleeping.AddComponent<Recorder>();
        Object.Destroy(sleeping);
        // Destroy has only queued the object, so it still counts as alive until the frame ends.
        Assert.False(sleeping.IsDestroyed);

        session.Host.RunFrame();

        Assert.True(sleeping.IsDestroyed);
        // Without an Awake there is nothing to undo, so neither OnDisable nor OnDestroy is called.
        Assert.Empty(Journal.Matching("Sleeping."));
    }

    [Fact]
    public void Objects_destroyed_by_destroy_hooks_are_torn_down_in_the_same_frame()
    {
        using var session = new TestSession();
        var a = new GameObject("A");
        a.AddComponent<LifeRecorder>();
        var b = new GameObject("B");
        b.AddComponent<LifeRecorder>();
        // Queues B while the queue is already being worked off. One frame must finish both, so the
        // teardown has to pick up entries added along the way.
        Journal.When("A.OnDestroy", () => Object.Destroy(b));
        Object.Destroy(a);

        session.Host.RunFrame();

        Assert.True(b.IsDestroyed);
        // The "A.On" and "B.On" prefixes leave out Awake but match the two OnEnable entries from
        // setup, which Skip(2) drops.
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "B.OnDisable", "B.OnDestroy"], Journal.Matching("A.On", "B.On").Skip(2));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_siblings_running()
    {
        using var session = new TestSession();
        var go = new GameObject("A");
        var doomed = go.AddComponent<LifeRecorder>();
        var kept = go.AddComponent<UpdateOnly>();
        Object.Destroy(doomed);
        session.Host.RunFrame();

        Assert.True(doomed.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<LifeRecorder>());
        Assert.Same(kept, go.GetComponent<UpdateOnly>());
        // The one A.Update comes from the kept behaviour; the doomed one gets its OnDisable and
        // OnDestroy after that, at the end of the frame.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Update", "A.OnDisable", "A.OnDestroy"], Journal.Entries);
    }

    [Fact]
    public void A_component_destroyed_at_once_by_an_earlier_awake_is_skipped_and_the_later_ones_still_wake()
    {
        using var session = new TestSession();
        var go = Make.Inactive("A");
        go.AddComponent<LifeRecorder>();
        var victim = go.AddComponent<RoutineHost>();
        var last = go.AddComponent<UpdateOnly>();
        // Removes the middle of three components while the object is waking them in order. The
        // walk must neither wake the destroyed one nor lose its place and miss the last.
        Journal.When("A.Awake", () => Object.DestroyImmediate(victim));

        go.SetActive(true);

        Assert.True(victim.IsDestroyed);
        Assert.True(last.IsActiveAndEnabled);
    }

    [Fact]
    public void A_child_whose_awake_deactivates_its_parent_is_not_enabled_and_its_siblings_stay_asleep()
    {
        using var session = new TestSession();
        var parent = Make.Inactive("P");
        var first = Make.Child("First", parent);
        first.AddComponent<LifeRecorder>();
        var second = Make.Child("Second", parent);
        second.AddComponent<LifeRecorder>();
        Journal.When("First.Awake", () => parent.SetActive(false));

        parent.SetActive(true);

        // First has had its Awake, but its OnEnable is dropped because the object is inactive
        // again when Awake returns. Second isn't reached at all.
        Assert.Equal(["First.Awake"], Journal.Entries);
        Assert.False(first.ActiveInHierarchy);
        Assert.False(second.ActiveInHierarchy);

        // Awake isn't repeated for First, so the action tied to it doesn't fire again and this
        // activation runs through: First only gets the missing OnEnable, Second gets both hooks.
        parent.SetActive(true);
        Assert.Equal(["First.Awake", "First.OnEnable", "Second.Awake", "Second.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void A_child_moved_out_during_its_parents_deactivation_stays_active()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        var first = Make.Child("First", parent);
        first.AddComponent<LifeRecorder>();
        var second = Make.Child("Second", parent);
        second.AddComponent<LifeRecorder>();
        // Moves Second to the root while the parent is still passing its deactivation down. When
        // its turn comes it's no longer below P, so it must be left alone rather than disabled and
        // enabled again.
        Journal.When("First.OnDisable", () => second.Transform.SetParent(null));

        parent.SetActive(false);

        Assert.True(second.ActiveInHierarchy);
        Assert.True(second.GetComponent<LifeRecorder>()!.IsActiveAndEnabled);
        Assert.DoesNotContain("Second.OnDisable", Journal.Entries);
    }

    [Fact]
    public void An_object_destroyed_at_once_inside_its_own_awake_gets_its_destroy_hook_and_nothing_after()
    {
        using var session = new TestSession();
        var go = Make.Inactive("A");
        go.AddComponent<Recorder>();
        Journal.When("A.Awake", () => Object.DestroyImmediate(go));

        go.SetActive(true);
        session.Host.RunFrame();

        Assert.True(go.IsDestroyed);
        // OnDestroy runs because Awake did, unlike for an object that never woke. OnEnable and
        // OnDisable are absent since the object was never enabled.
        Assert.Equal(["A.Awake", "A.OnDestroy"], Journal.Entries);
    }

    [Fact]
    public void Destroying_again_from_inside_a_teardown_calls_every_hook_once()
    {
        using var session = new TestSession();
        var parent = new GameObject("P");
        parent.AddComponent<LifeRecorder>();
        var child = Make.Child("C", parent);
        var childRecorder = child.AddComponent<LifeRecorder>();
        // This and the next three actions call DestroyImmediate again from each stage of the
        // teardown, on the parent or on the child's component. A repeated request for something
        // already being torn down must return without running its hooks again.
        Journal.When("C.OnDestroy", () => Object.DestroyImmediate(parent));
        Journal.When("C.OnDisable", () => Object.DestroyImmediate(childRecorder));
        Journal.When("P.OnDestroy", () => Object.DestroyImmediate(parent));
        Journal.When("P.OnDisable", () => Object.DestroyImmediate(parent));
        int mark = Journal.Mark();

        Object.DestroyImmediate(parent);

        // The child's component, destroyed at once from its own disable hook, gets its destroy hook right then.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy"], Journal.Since(mark));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    /// <summary>
    /// Writes its entry, with the frame number, before creating the object, so the test can look
    /// for it directly ahead of Spawned.Awake.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public int SpawnAtFrame;

        protected override void Update()
        {
            Journal.Add($"Spawner.Update@{Stagehand.Timing.Time.FrameCount}");
            if (Stagehand.Timing.Time.FrameCount == SpawnAtFrame)
            {
                new GameObject("Spawned").AddComponent<Recorder>();
            }
        }
    }

    /// <summary>
    /// Creates its object from Start, when the frame is already working through pending starts.
    /// </summary>
    private sealed class MakerOnStart : Behaviour
    {
        protected override void Start() => new GameObject("Made").AddComponent<Recorder>();
    }
}

/// <summary>Writes only its update hook.</summary>
internal class UpdateOnly : Behaviour
{
    /// <summary>
    /// Entries carry the object's name, not the behaviour's type, so two recorders on one object
    /// can be told apart only by their hooks.
    /// </summary>
    protected override void Update() => Journal.Add($"{GameObject.Name}.Update");
}
