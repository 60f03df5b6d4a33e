/*
 * Checks how scenes are loaded, woken and unloaded, from the scene file on disk to the hooks that
 * run on the objects. Each test opens a TestSession, writes scene JSON into its content folder,
 * then loads through the static SceneManager or through session.Runtime.Scenes, which act on the
 * same set of scenes. Asynchronous operations only advance when the test runs frames on
 * session.Host. Components write their hooks to the static Journal, which is cleared when a new
 * runtime starts, so the session has to come first and the order of entries is what gets compared.
 * The small behaviours at the end exist to observe or disturb the waking of a scene.
 */
using Stagehand.Core;
using Stagehand.Scenes;
using Stagehand.Tests.Core;
using Stagehand.Tests.Support;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Object names and their order matter here: hooks are journalled as "First.Awake", and the
    /// tests compare whole sequences. Inner covers a child waking after its parent, Asleep covers a
    /// root that is loaded but inactive.
    /// </summary>
    private const string Level = """
        {
          "objects": [
            { "name": "First", "components": [ { "type": "LifeRecorder" }, { "type": "UpdateOnly" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "LifeRecorder" } ] } ] },
            { "name": "Asleep", "active": false, "components": [ { "type": "LifeRecorder" } ] },
            { "name": "Last", "components": [ { "type": "LifeRecorder" } ] }
          ]
        }
        """;

    /// <summary>
    /// Only writes the two scene files; nothing is loaded yet. The caller owns the session and must
    /// dispose it.
    /// </summary>
    private static TestSession WithLevel()
    {
        var session = new TestSession();
        session.Content.Write("Scenes/Level.scene.json", Level);
        session.Content.Write("Scenes/Other.scene.json", """{ "objects": [ { "name": "Elsewhere", "components": [ { "type": "LifeRecorder" } ] } ] }""");
        return session;
    }

    [Fact]
    public void An_async_load_rises_over_several_frames_and_finishes_in_a_later_frame_with_one_callback()
    {
        using var session = WithLevel();
        var op = SceneManager.LoadSceneAsync("Level");
        // Sampled before any frame has run, so the first value has to be 0.
        var progress = new List<float> { op.Progress };
        int callbacks = 0;
        op.Completed += done =>
        {
            callbacks++;
            // Notes the frame and whether First had already woken, so one entry proves both when
            // the callback came and that the scene was awake by then.
            Journal.Add($"completed@{session.Frame} awake={Journal.Entries.Contains("First.Awake")}");
        };

        while (!op.IsDone)
        {
            session.Host.RunFrame();
            progress.Add(op.Progress);
            // Turns a load that never completes into a failure instead of an endless loop.
            Assert.True(session.Frame < 10, "the load never finished");
        }

        // One sample is taken up front and one per frame, so three samples mean the load took at
        // least two frames.
        Assert.True(progress.Count >= 3, $"done after {progress.Count - 1} frame(s)");
        // Comparing the list with its sorted self demands that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress[^2] < 1f);
        Assert.Equal(1, callbacks);
        // No frame has run since the loop ended, so this matches only if the callback came in the
        // very frame that finished the load.
        Assert.Contains($"completed@{session.Frame} awake=True", Journal.Entries);
        var scene = Assert.IsType<Scene>(op.Scene);
        Assert.Same(scene, SceneManager.GetSceneByName("Level"));
        Assert.True(scene.IsLoaded);
        // Roots keep the order of the file. The inactive Asleep is listed, while Inner is not,
        // being a child.
        Assert.Equal(["First", "Asleep", "Last"], scene.RootObjects.Select(r => r.Name));

        // Subscribing once done runs the handler at once.
        bool late = false;
        op.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void Loaded_objects_wake_in_the_load_frame_and_start_before_their_first_update_that_same_frame()
    {
        using var session = WithLevel();
        var op = SceneManager.LoadSceneAsync("Level");
        session.Host.RunUntil(() => op.IsDone);
        int doneFrame = session.Frame;
        // The whole journal is compared, so order and absence both count: each object gets Awake
        // and OnEnable together, a parent goes before its child, and Asleep adds nothing.
        // First.Update comes last, after every waking hook of the scene, and is there by the time
        // RunUntil returns.
        Assert.Equal(["First.Awake", "First.OnEnable", "Inner.Awake", "Inner.OnEnable", "Last.Awake", "Last.OnEnable", "First.Update"],
            Journal.Entries);

        var first = op.Scene!.RootObjects[0];
        Assert.True(first.GetComponent<UpdateOnly>()!.IsActiveAndEnabled);
        Assert.False(op.Scene.RootObjects[1].ActiveInHierarchy);
        Assert.Equal(doneFrame, session.Frame);
    }

    [Fact]
    public void References_are_bound_before_any_object_wakes()
    {
        using var session = new TestSession();
        // Reader stands before the object it refers to and so wakes first. Its reference can only
        // be filled if all objects are created and bound before the first Awake.
        session.Content.Write("Scenes/Wired.scene.json", """
            {
              "objects": [
                { "name": "Reader", "components": [ { "type": "ReadsPeerOnAwake", "Peer": { "ref": "late", "component": "Holder" } } ] },
                { "name": "Holder", "id": "late", "components": [ { "type": "Holder", "Value": 42 } ] }
              ]
            }
            """);

        var scene = session.Runtime.Scenes.LoadScene("Wired");

        Assert.NotNull(scene);
        // A peer not yet bound would give "read " and a peer without its value "read 0". No frame
        // is run, so the synchronous load itself has to wake the objects.
        Assert.Equal(["read 42"], Journal.Entries);
    }

    [Fact]
    public void Unloading_runs_the_hooks_and_the_objects_are_gone()
    {
        using var session = WithLevel();
        var scene = session.Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive)!;
        // Roots and child are fetched now because they can't be looked up through the scene once
        // it is unloaded, and their destroyed state is checked afterwards.
        var roots = scene.GetRootGameObjects();
        var inner = roots[0].Transform.Find("Inner")!.GameObject;
        // Leaves the Awake and OnEnable entries of the load out of the comparison below.
        int mark = Journal.Mark();

        // The call only starts the unload; frames have to run to finish it. Teardown then goes
        // root by root: First and Inner are both disabled before either is destroyed, and Last
        // follows only after that whole tree.
        var op = SceneManager.UnloadSceneAsync("Level")!;
        Assert.False(op.IsDone);
        session.Host.RunUntil(() => op.IsDone);

        // The inactive root never woke, so it gets no hooks at all.
        Assert.Equal(["First.OnDisable", "Inner.OnDisable", "First.OnDestroy", "Inner.OnDestroy", "Last.OnDisable", "Last.OnDestroy"],
            Journal.Since(mark));
        // Covers Asleep as well: it gets no hooks, yet it must be destroyed with the rest.
        Assert.All(roots, r => Assert.True(r.IsDestroyed));
        Assert.True(inner.IsDestroyed);
        Assert.False(scene.IsLoaded);
        Assert.Null(SceneManager.GetSceneByName("Level"));
        Assert.Null(session.Runtime.Scenes.Find("Last"));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_is_refused()
    {
        using var session = WithLevel();
        // The scene file exists but was never loaded, so the answer is null rather than an
        // operation, with a line in the log.
        Assert.Null(SceneManager.UnloadSceneAsync("Level"));
        Assert.True(session.Runtime.LogBook.Contains("not loaded"));
    }

    [Fact]
    public void A_single_load_replaces_every_scene_but_what_is_kept_alive()
    {
        using var session = WithLevel();
        var manager = new GameObject("Manager");
        manager.AddComponent<LifeRecorder>();
        Object.DontDestroyOnLoad(manager);
        // Belongs to no scene file and is not kept alive, so the single load must destroy it along
        // with Level.
        var stray = new GameObject("Stray");
        session.Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);

        var op = SceneManager.LoadSceneAsync("Other", LoadSceneMode.Single);
        session.Host.RunUntil(() => op.IsDone);

        Assert.False(manager.IsDestroyed);
        Assert.True(manager.ActiveInHierarchy);
        Assert.True(stray.IsDestroyed);
        Assert.Null(SceneManager.GetSceneByName("Level"));
        // The scene that holds kept-alive objects is left out of LoadedScenes, although
        // GetSceneByName finds it under its own name.
        Assert.Equal(["Other"], session.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        // Being kept alive must not switch the object off and on again, neither when it is moved
        // nor when the other scenes go.
        Assert.DoesNotContain("Manager.OnDisable", Journal.Entries);
        Assert.True(manager.Scene!.IsKeepAlive);
        Assert.Same(manager.Scene, SceneManager.GetSceneByName(SceneRegistry.KeepAliveSceneName));
    }

    [Fact]
    public void Additive_loads_finish_in_the_order_they_were_asked_for()
    {
        using var session = WithLevel();
        var order = new List<string>();
        // Subscribing after the call loses nothing: the load finishes in a later frame, and a
        // handler added once it is done would run at once.
        SceneManager.LoadSceneAsync("Level").Completed += op => order.Add(((SceneOperation)op).SceneName);
        SceneManager.LoadSceneAsync("Other").Completed += op => order.Add(((SceneOperation)op).SceneName);

        session.Host.RunFrames(6);

        Assert.Equal(["Level", "Other"], order);
        Assert.NotNull(SceneManager.GetSceneByName("Level"));
        Assert.NotNull(SceneManager.GetSceneByName("Other"));
        Assert.NotNull(session.Runtime.Scenes.Find("Elsewhere"));
    }

    [Fact]
    public void A_root_kept_alive_by_an_earlier_roots_awake_still_wakes()
    {
        using var session = new TestSession();
        // Boot wakes first and moves Screen into the kept-alive scene before Screen has had its
        // turn. A wake pass that looked only at the roots still in the Boot scene would skip it.
        session.Content.Write("Scenes/Boot.scene.json", """
            {
              "objects": [
                { "name": "Boot", "components": [ { "type": "KeepsAliveOnAwake", "Target": { "ref": "screen" } } ] },
                { "name": "Screen", "id": "screen", "components": [ { "type": "LifeRecorder" } ] }
              ]
            }
            """);

        session.Runtime.Scenes.LoadScene("Boot");
        var screen = session.Runtime.Scenes.Find("Screen")!;

        Assert.True(screen.Scene!.IsKeepAlive);
        Assert.True(screen.ActiveInHierarchy);
        // Exactly one Awake and one OnEnable: the move must neither lose the waking nor repeat it.
        // Boot's own component writes nothing to the journal.
        Assert.Equal(["Screen.Awake", "Screen.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void A_load_of_a_missing_scene_finishes_with_errors_and_no_scene()
    {
        using var session = WithLevel();
        bool loadedRaised = false;
        session.Runtime.Scenes.SceneLoaded += (_, _) => loadedRaised = true;

        var op = SceneManager.LoadSceneAsync("Nowhere");
        session.Host.RunFrames(4);

        // A missing file still completes the operation, so code waiting on IsDone doesn't hang;
        // failure shows as a null Scene plus entries in Errors.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains(op.Errors, e => e.File == "Scenes/Nowhere.scene.json" && e.Message.Contains("not found"));
        Assert.False(loadedRaised);
        Assert.Null(SceneManager.GetSceneByName("Nowhere"));
    }
}

/// <summary>
/// Gives a reference something to point at; Value is filled from the scene file by field name.
/// </summary>
internal class Holder : Behaviour
{
    public int Value;
}

internal class ReadsPeerOnAwake : Behaviour
{
    public Holder? Peer;

    /// <summary>
    /// A null Peer is written as "read " instead of throwing, so a binding failure shows up in the
    /// compared journal.
    /// </summary>
    protected override void Awake() => Journal.Add($"read {Peer?.Value}");
}

/// <summary>
/// Changes which scene another root belongs to while the loaded scene is still being woken.
/// </summary>
internal class KeepsAliveOnAwake : Behaviour
{
    public GameObject? Target;

    protected override void Awake() => Object.DontDestroyOnLoad(Target!);
}
