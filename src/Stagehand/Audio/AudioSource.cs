using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>
/// Plays one clip on its object, outside the bank's events: play, pause, unpause, stop. The sound stops when the
/// object is destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private VoiceHandle _voice;

    [SerializeField]
    public AudioClip? Clip { get; set; }

    /// <summary>The bank's bus it plays on; the first bus when unset or unknown.</summary>
    [SerializeField]
    public string? Bus { get; set; }

    [SerializeField]
    public float Volume { get; set; } = 1f;

    [SerializeField]
    public bool Loop { get; set; }

    [SerializeField]
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing, or paused in the middle.</summary>
    public bool IsPlaying => Runtime.Audio.IsAlive(_voice) && !Runtime.Audio.IsPaused(_voice);

    public bool IsPaused => Runtime.Audio.IsPaused(_voice);

    /// <summary>Starts the clip from its beginning (a sound already playing is stopped first).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            Diagnostics.Log.WarningOnce("audio.source.noclip:" + InstanceId, "Audio", "AudioSource has no clip to play.", this);
            return;
        }
        _voice = Runtime.Audio.PlayClip(Clip, Bus, Volume, Loop, GameObject);
    }

    public void Pause() => Runtime.Audio.Pause(_voice);

    /// <summary>Carries on from where <see cref="Pause"/> left off; nothing when not paused.</summary>
    public void UnPause() => Runtime.Audio.Resume(_voice);

    public void Stop()
    {
        Runtime.Audio.Stop(_voice);
        _voice = default;
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDestroy() => Stop();
}
