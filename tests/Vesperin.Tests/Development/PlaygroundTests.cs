/*
 * Loads the Dev/Playground scene into a headless runtime and plays scripted taps and drags on it,
 * then checks the sounds, texts and transforms that result. The constructor builds the runtime,
 * loads the scene and runs five frames, so a test begins with the scene already running. xUnit
 * makes a new instance for each test, so the tests share no runtime. Play hands over a script with
 * its own timeline, so a test has to run frames afterwards for the input to happen.
 */
using System.Numerics;
using Stagehand;
using Stagehand.Animation;
using Stagehand.Hosting;
using Stagehand.UI;
using Vesperin.Development;
using Vesperin.Flow;

namespace Vesperin.Tests.Development;

/// <summary>The Dev/Playground scene, run headless on the game's content.</summary>
public sealed class PlaygroundTests : IDisposable
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentAssemblies = GameContent.Assemblies });
    private readonly HeadlessHost _host;

    public PlaygroundTests()
    {
        _host = new HeadlessHost(_runtime);
        Assert.NotNull(_runtime.Scenes.LoadScene("Dev/Playground"));
        _host.RunFrames(5);
    }

    public void Dispose() => _runtime.Dispose();

    private void Play(string script)
    {
        // Parse errors are asserted empty, so a mistyped script fails here and not later as a tap
        // that seems to do nothing.
        _host.PlayScript(InputScript.Parse(script, out var errors));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_click_button_posts_the_click_sound_counts_and_punches_and_the_music_button_cross_fades()
    {
        var director = _runtime.Scenes.Find("Director")!;
        var counter = director.GetComponent<ClickCounter>()!;
        var button = _runtime.Scenes.Find("Canvas/Controls/ClickButton")!;
        Assert.True(_runtime.Audio.IsPlaying("Music_Menu"));
        Assert.False(_runtime.Audio.IsPlaying("Click"));

        // Both taps are in one script: the gap between 0.1 and 0.8 is where the click's effects
        // are checked, before the music changes.
        Play("0.1 tap @ClickButton\n0.8 tap @MusicButton");
        Assert.True(_host.RunUntil(() => counter.Count == 1, maxFrames: 60));

        Assert.True(_runtime.Audio.IsPlaying("Click", director));
        Assert.Equal("Clicks: 1", _runtime.Scenes.Find("Canvas/Controls/ClickStatus")!.GetComponent<Text>()!.Content);
        // The punch leaves scale one and comes back to it, so it has to be sampled a few frames
        // in; the last assertion expects exactly one again.
        _host.RunFrames(3);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);

        _host.RunSeconds(1.0);
        Assert.True(_runtime.Audio.IsPlaying("Music_Brimble"));
        Assert.False(_runtime.Audio.IsPlaying("Music_Menu"));
        Assert.Equal("Music: Level", _runtime.Scenes.Find("Canvas/Controls/MusicStatus")!.GetComponent<Text>()!.Content);
        Assert.Equal(1, counter.Count);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void The_strip_swipes_and_coasts_and_the_lantern_swings_on_its_looping_clip()
    {
        var cards = (RectTransform)_runtime.Scenes.Find("Canvas/Strip/Cards")!.Transform;
        var scroll = _runtime.Scenes.Find("Canvas/Strip")!.GetComponent<ScrollRect>()!;
        var lantern = _runtime.Scenes.Find("World/Lantern")!;
        float startAngle = lantern.Transform.LocalEulerAngles.Z;
        Assert.True(cards.Size.X > scroll.ViewRect.Size.X, "the row of cards is longer than the strip");

        Play("0.1 drag @Card6 @Card3 0.2");
        // The drag starts at 0.1 and takes 0.2, so 0.4 seconds lands after the release and later
        // movement is coasting.
        _host.RunSeconds(0.4);
        float afterDrag = cards.AnchoredPosition.X;
        _host.RunSeconds(0.2);

        Assert.True(afterDrag < -100f, $"the cards followed the swipe: {afterDrag}");
        Assert.True(cards.AnchoredPosition.X < afterDrag, "and coasted on");
        Assert.Equal("Swing", lantern.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        // The last argument is a precision: the angles must differ when rounded to one decimal.
        Assert.NotEqual(startAngle, lantern.Transform.LocalEulerAngles.Z, 1);
    }
}
