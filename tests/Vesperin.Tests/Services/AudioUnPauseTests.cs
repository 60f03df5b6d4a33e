/*
 * Pauses a looping source by hand and checks that a component holding a reference to it resumes it
 * whenever the application's focus changes, whether lost or regained.
 */
using Stagehand.Audio;
using Stagehand.Core;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

public class AudioUnPauseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_focus_change_resumes_the_paused_source(bool focus)
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        var go = new GameObject("Radio");
        var source = go.AddComponent<AudioSource>();
        source.Clip = game.Runtime.Content.Load<AudioClip>("Audio/Music/Menu");
        source.Loop = true;
        go.AddComponent<AudioUnPause>().audioSource = source;
        source.Play();
        game.RunFrames(2);
        source.Pause();
        Assert.False(source.IsPlaying);

        if (!focus)
        {
            game.Runtime.Application.SetFocus(false);
        }
        else
        {
            game.Runtime.Application.SetFocus(false);
            // Losing focus has already resumed the source, so it is paused again; otherwise the
            // final check would pass without the focus gain doing anything.
            source.Pause();
            game.Runtime.Application.SetFocus(true);
        }

        Assert.True(source.IsPlaying);
    }
}
