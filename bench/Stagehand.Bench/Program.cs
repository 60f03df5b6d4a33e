/*
 * Builds a throwaway project in the temporary folder and measures the runtime against it in two
 * passes, each with its own runtime and headless host. The frame pass adds tickers and routines by
 * hand, warms up, then reads the clock and the thread's allocation counter on either side of a
 * fixed number of frames. The load pass repeatedly loads and unloads the generated scene, running
 * frames until each operation is done. The exit code comes from the frame pass; a scene that fails
 * to load throws instead.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Routines;

namespace Stagehand.Bench;

/// <summary>
/// Frame cost and allocations of the platform's frame path, and the cost of loading a large scene document.
/// Run on purpose (not part of the tests): <c>dotnet run -c Release --project bench/Stagehand.Bench</c>.
/// Exits 1 when the steady-state frame allocates.
/// </summary>
public static class Program
{
    private const int Behaviours = 1_000;
    /// <summary>
    /// Must divide Behaviours evenly, since the routines are spread over the tickers by the stride
    /// Behaviours / Routines.
    /// </summary>
    private const int Routines = 100;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 5_000;
    /// <summary>
    /// Keep this a multiple of 10: WriteContent emits SceneObjects / 10 groups of 10 objects, and
    /// LoadThenUnload expects exactly that many roots.
    /// </summary>
    private const int SceneObjects = 1_000;
    private const int SceneLoads = 10;

    public static int Main()
    {
        // The process id keeps two benches running at the same time out of each other's folder.
        string contentRoot = Path.Combine(Path.GetTempPath(), $"stagehand-bench-{Environment.ProcessId}");
        try
        {
            WriteContent(contentRoot);
            int result = MeasureFrames(contentRoot);
            MeasureSceneLoad(contentRoot);
            return result;
        }
        finally
        {
            Directory.Delete(contentRoot, recursive: true);
        }
    }

    private static int MeasureFrames(string contentRoot)
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, ContentAssemblies = [typeof(Program).Assembly] });
        var host = new HeadlessHost(runtime);
        var hosts = new List<Ticker>();
        for (int i = 0; i < Behaviours; i++)
        {
            hosts.Add(new GameObject("Ticker" + i).AddComponent<Ticker>());
        }
        // The wait objects are made once, before measuring, and shared by the routines, so
        // yielding one inside the measured frames creates nothing new.
        var seconds = new WaitForSeconds(0.05f);
        var realSeconds = new WaitForSecondsRealtime(0.2f);
        for (int i = 0; i < Routines; i++)
        {
            // With 1,000 behaviours and 100 routines the stride is 10, so the owners are tickers
            // 0, 10, 20 up to 990.
            var owner = hosts[i * (Behaviours / Routines)];
            owner.StartRoutine((i % 3) switch
            {
                0 => EveryFrame(),
                1 => Every(seconds),
                _ => Every(realSeconds),
            });
        }

        // Devices in use, so input's per-frame copy is measured with something in it.
        host.KeyDown(Stagehand.Input.Key.Space);
        host.KeyDown(Stagehand.Input.Key.LeftShift);
        host.PointerPress(new System.Numerics.Vector2(100, 100));
        host.Devices.Touches.Add(new Stagehand.Input.TouchContact(1, new System.Numerics.Vector2(5, 5), true));

        // One-time costs such as JIT compilation and growing collections should fall here, before
        // the readings start.
        host.RunFrames(WarmUpFrames);
        // Clears the garbage left by setup, so collections counted later are less likely to stem
        // from it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gcBefore = GC.CollectionCount(0);
        // Nothing but the frames between the two readings (a Stopwatch object would count itself).
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        // Read before the report below is formatted, because those strings would count. The
        // counter covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double microsPerFrame = elapsed.TotalMicroseconds / MeasuredFrames;
        Console.WriteLine($"frame: {Behaviours} behaviours with an update hook, {runtime.RunningRoutineCount} routines (frames, scaled and real seconds), keys and pointer held");
        Console.WriteLine($"  {microsPerFrame:0.0} us per frame over {MeasuredFrames} frames");
        Console.WriteLine($"  {(double)allocated / MeasuredFrames:0.##} bytes allocated per frame ({allocated} in total, {GC.CollectionCount(0) - gcBefore} gen-0 collections)");
        // Checked before the allocation result, so a run that did too little work cannot pass by
        // allocating nothing. The bound is 1,000 x 5,000 = 5,000,000 updates, summed as long.
        if (hosts.Sum(h => (long)h.Updates) < (long)Behaviours * MeasuredFrames)
        {
            Console.WriteLine("  FAILED: not every behaviour was updated every frame");
            return 1;
        }
        // The limit is exactly zero over the whole run, because a rare allocation would vanish in
        // the rounded per-frame figure.
        if (allocated != 0)
        {
            Console.WriteLine("  FAILED: the steady-state frame must not allocate");
            return 1;
        }
        return 0;
    }

    private static void MeasureSceneLoad(string contentRoot)
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, ContentAssemblies = [typeof(Program).Assembly] });
        var host = new HeadlessHost(runtime);
        // The first load pays for type lookups and JIT; it is reported on its own.
        var (firstMs, frames) = LoadThenUnload(runtime, host);
        var times = new List<double>();
        for (int i = 0; i < SceneLoads; i++)
        {
            times.Add(LoadThenUnload(runtime, host).Milliseconds);
        }
        // Sorting puts the best time at index 0; with ten loads the median printed is index 5, the
        // sixth smallest.
        times.Sort();
        Console.WriteLine($"scene load: a document of {SceneObjects} objects ({SceneObjects * 2} components, references between them)");
        Console.WriteLine($"  first load {firstMs:0.0} ms; then median {times[times.Count / 2]:0.0} ms, best {times[0]:0.0} ms "
            + $"(request to done: read, build, wake; over {frames} frames)");
    }

    /// <returns>The time and frames from the request to the completed load (the unload after it is not counted).</returns>
    private static (double Milliseconds, int Frames) LoadThenUnload(Runtime runtime, HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        var op = runtime.Scenes.LoadSceneAsync("Big");
        int frames = 0;
        // The host runs one frame between checks of the operation, so the count is the number of
        // frames the load needed.
        while (!op.IsDone)
        {
            host.RunFrame();
            frames++;
        }
        // Taken before the check and the unload, so neither adds to the reported time.
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // 1,000 objects make 100 roots; any other count throws, so an incomplete load is not
        // reported as a fast one.
        if (op.Scene is null || op.Scene.RootCount != SceneObjects / 10)
        {
            throw new InvalidOperationException("the bench scene did not load: " + string.Join("; ", op.Errors));
        }
        // Waits for the unload to finish so that the next load does not start with this scene
        // still being removed.
        var unload = runtime.Scenes.UnloadSceneAsync(op.Scene)!;
        while (!unload.IsDone)
        {
            host.RunFrame();
        }
        return (ms, frames);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Yields the same object forever; the caller decides whether that means scaled or real
    /// seconds.
    /// </summary>
    private static IEnumerator Every(object wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    /// <summary>100 roots of 10 objects (a parent and 9 children), each with a ticker and a linked record.</summary>
    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // The scene name must match the Big.scene.json file written below and the name
        // LoadThenUnload requests.
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "version": "bench", "firstScene": "Big" }""");
        var scene = new StringBuilder("{ \"objects\": [\n");
        for (int r = 0; r < SceneObjects / 10; r++)
        {
            // With two dollar signs single braces are plain JSON and double braces insert values.
            // Each group refers to the next one, g0 to g1 and so on, and the modulo sends g99 back
            // to g0, so most references point forward to an object later in the document.
            scene.Append($$"""
                { "name": "Group{{r}}", "id": "g{{r}}", "transform": { "position": [{{r}}, 0, 0] },
                  "components": [ { "type": "Ticker" }, { "type": "Linked", "Weight": {{r}}, "Tags": ["a", "b"], "Next": { "ref": "g{{(r + 1) % (SceneObjects / 10)}}" } } ],
                  "children": [
                """);
            for (int c = 0; c < 9; c++)
            {
                // Each child refers back to its own group. The comma is left out after child 8,
                // the last, as JSON allows no trailing comma.
                scene.Append($$"""
                    { "name": "Item{{c}}", "transform": { "position": [0, {{c}}], "rotation": {{c * 10}} },
                      "components": [ { "type": "Ticker" }, { "type": "Linked", "Weight": {{c}}, "Next": { "ref": "g{{r}}" } } ] }{{(c < 8 ? "," : "")}}
                    """);
            }
            scene.Append(r < SceneObjects / 10 - 1 ? "] },\n" : "] }\n");
        }
        scene.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "Scenes", "Big.scene.json"), scene.ToString());
    }
}
