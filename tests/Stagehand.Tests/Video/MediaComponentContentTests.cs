/*
 * Builds a small content folder on disk, loads a scene from it and checks that VideoPlayer and
 * AudioSource receive the clips and settings written in the JSON. Two real media files are copied
 * from the default content root, so the clips can be decoded. The video must start by itself,
 * while the audio source is taken through play, pause, resume and stop by hand.
 */
using Stagehand.Audio;
using Stagehand.Hosting;
using Stagehand.Video;

namespace Stagehand.Tests.Video;

/// <summary>The media components authored in a scene document, with their clips named as assets.</summary>
public sealed class MediaComponentContentTests
{
    [Fact]
    public void A_scene_binds_clips_and_settings_and_a_video_set_to_play_on_awake_starts()
    {
        var root = Directory.CreateTempSubdirectory("stagehand-media-scene-").FullName;
        try
        {
            var repo = Stagehand.Content.ContentStore.FindDefaultRoot();
            File.WriteAllText(Path.Combine(root, "project.json"), "{}");
            foreach (var file in new[] { "Video/Intro.webp", "Audio/Sfx/ButtonClick.ogg" })
            {
                Directory.CreateDirectory(Path.Combine(root, Path.GetDirectoryName(file)!));
                File.Copy(Path.Combine(repo, file), Path.Combine(root, file));
            }
            Directory.CreateDirectory(Path.Combine(root, "Scenes"));
            File.WriteAllText(Path.Combine(root, "Scenes", "Media.scene.json"), """
                {"objects": [
                  {"name": "Screen", "components": [
                    {"type": "VideoPlayer", "Clip": {"asset": "Video/Intro"}, "IsLooping": true, "PlayOnAwake": true, "RenderMode": "CameraNearPlane", "TargetCameraAlpha": 0.5}
                  ]},
                  {"name": "Speaker", "components": [
                    {"type": "AudioSource", "Clip": {"asset": "Audio/Sfx/ButtonClick"}, "Volume": 0.25, "Loop": true}
                  ]}
                ]}
                """);
            using var runtime = new Runtime(new RuntimeOptions { ContentRoot = root });
            // Validation comes first, so a wrong asset name or property fails here with its
            // message rather than as a null clip later.
            Assert.Empty(runtime.Content.ValidateAll());
            var host = new HeadlessHost(runtime);
            runtime.Scenes.LoadScene("Media");
            host.RunFrame();
            var player = runtime.Scenes.Find("Screen")!.GetComponent<VideoPlayer>()!;
            Assert.Equal(("Video/Intro", true, 0.5f), (player.Clip!.AssetPath, player.IsLooping, player.TargetCameraAlpha));
            // Playback waits for decoding that needs real time, so frames are run repeatedly for
            // up to ten seconds.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                host.RunFrame();
                return player.IsPlaying;
            }, TimeSpan.FromSeconds(10)));

            var source = runtime.Scenes.Find("Speaker")!.GetComponent<AudioSource>()!;
            Assert.Equal(("Audio/Sfx/ButtonClick", 0.25f), (source.Clip!.AssetPath, source.Volume));
            source.Play();
            Assert.True(source.IsPlaying);
            source.Pause();
            Assert.True(source.IsPaused);
            source.UnPause();
            host.RunFrames(10);
            Assert.True(source.IsPlaying); // it loops
            source.Stop();
            Assert.False(source.IsPlaying);
        }
        finally
        {
            // The runtime is declared inside the try block and is therefore disposed before this
            // runs, so it no longer holds files of the folder being deleted.
            Directory.Delete(root, true);
        }
    }
}
