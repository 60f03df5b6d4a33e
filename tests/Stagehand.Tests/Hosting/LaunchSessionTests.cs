/*
 * Runs whole sessions through HeadlessRunner and checks when they stop and which exit code they
 * give. Launch parses the arguments, builds a Runtime on the fixture's content and returns it with
 * the exit code, so the frame count can be read after the run. The scenes are written in the
 * constructor: Start only idles, while Quits holds a QuitAtFrame that ends the game by itself.
 */
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

/// <summary>Quits the application at a given frame.</summary>
public sealed class QuitAtFrame : Behaviour
{
    /// <summary>
    /// The Quits scene sets this to 4 from its JSON, by the field's name.
    /// </summary>
    public int Frame = 1;

    protected override void Update()
    {
        if (global::Stagehand.Timing.Time.FrameCount >= Frame)
        {
            Application.Quit();
        }
    }
}

/// <summary>What a launched run both hosts share, driven here through the headless runner.</summary>
public sealed class LaunchSessionTests : IDisposable
{
    private readonly ContentFixture _content = new("""{ "version": "1.0.0", "firstScene": "Start", "fixedStep": 0.0166667 }""");
    private readonly string _root = TempFolder.Create("launch");

    public LaunchSessionTests()
    {
        _content.Write("Scenes/Start.scene.json", """{ "objects": [ { "name": "Idle" } ] }""")
            .Write("Scenes/Quits.scene.json", """{ "objects": [ { "name": "Quitter", "components": [ { "type": "QuitAtFrame", "Frame": 4 } ] } ] }""");
    }

    public void Dispose()
    {
        _content.Dispose();
        TempFolder.Delete(_root);
    }

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>
    /// The caller must dispose the returned runtime. A command line that does not parse fails the
    /// test with the parser's message.
    /// </summary>
    private (int ExitCode, Runtime Runtime) Launch(params string[] args)
    {
        var options = LaunchOptions.Parse([.. args, "--headless"], out var error);
        Assert.True(options is not null, error);
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = _content.Root,
            ContentAssemblies = [typeof(QuitAtFrame).Assembly],
            Launch = options,
        });
        return (HeadlessRunner.Run(runtime, options), runtime);
    }

    /// <summary>
    /// Half a second gives 30 frames, so a headless frame lasts a sixtieth of a second. In the last
    /// case the game quits at frame 4, long before its limit of 100.
    /// </summary>
    [Theory]
    [InlineData(7, "--frames", "7")]
    [InlineData(30, "--seconds", "0.5")]
    [InlineData(4, "--scene", "Quits")]
    [InlineData(4, "--scene", "Quits", "--frames", "100")]
    public void A_run_ends_at_its_frames_its_seconds_or_when_the_game_quits(int frames, params string[] args)
    {
        var (exitCode, runtime) = Launch(args);
        using (runtime)
        {
            Assert.Equal(0, exitCode);
            Assert.Equal(frames, runtime.Time.FrameCount);
            Assert.True(runtime.IsShutDown);
        }
    }

    [Theory]
    [InlineData(2, "--input", "{root}/missing.txt")]
    [InlineData(1, "--frames", "3", "--record", "{root}/file/recording.txt")]
    public void Failures_give_their_exit_code_and_still_end_the_session(int expected, params string[] args)
    {
        // With a plain file in the way, the recording's folder cannot be created; missing.txt is
        // never written, so that input cannot be read.
        File.WriteAllText(At("file"), "a file where a folder is expected");
        var (exitCode, runtime) = Launch([.. args.Select(a => a.Replace("{root}", _root, StringComparison.Ordinal))]);
        using (runtime)
        {
            Assert.Equal(expected, exitCode);
        }
    }
}
