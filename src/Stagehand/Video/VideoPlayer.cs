using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Rendering;

namespace Stagehand.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> in real time (the time scale does not slow it) into a texture: full screen in front of
/// a camera, or into a texture a raw image shows. <see cref="Prepare"/> opens the clip and decodes its first frame off
/// the main thread, then raises <see cref="PrepareCompleted"/>; <see cref="Play"/> prepares first when needed.
/// <see cref="LoopPointReached"/> is raised each time the clip's end is reached, looping or not.
/// <para>
/// A missing or damaged clip never leaves a caller waiting: the error is logged and <see cref="LoopPointReached"/> is
/// raised in the next frame, as if the clip had ended (the next frame, so a handler subscribed right after
/// <see cref="Play"/> still hears it).
/// </para>
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private readonly float[] _directVolumes = [1f];
    private VideoClip? _clip;
    private VideoDecoder? _decoder;
    private Texture? _ownTexture;
    private bool _preparing;
    private bool _prepared;
    private bool _playRequested;
    private bool _playing;
    private bool _paused;
    private bool _failurePending;
    private string? _failure;
    private bool _hasPicture;
    private double _time;
    private long _pass;
    private int _frame;
    private long _shownSequence = -1;

    /// <summary>Raised on the main thread once the first frame is decoded and shown.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised on the main thread each time the end of the clip is reached (or at once for a clip that cannot play).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised in the frame after a clip turns out unplayable, with the reason, right before <see cref="LoopPointReached"/>.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The clip; changing it stops what plays.</summary>
    [SerializeField]
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }
            Stop();
            _clip = value;
        }
    }

    [SerializeField]
    public bool IsLooping { get; set; }

    /// <summary>Starts playing whenever the player is enabled.</summary>
    [SerializeField]
    public bool PlayOnAwake { get; set; }

    [SerializeField]
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraNearPlane;

    /// <summary>
    /// The camera whose picture the clip covers in <see cref="VideoRenderMode.CameraNearPlane"/> (null: the main view).
    /// </summary>
    [SerializeField]
    public Camera? TargetCamera { get; set; }

    [SerializeField]
    public float TargetCameraAlpha { get; set; } = 1f;

    /// <summary>Where frames go in <see cref="VideoRenderMode.RenderTexture"/>; resized to the clip when it is prepared.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>The texture that shows the current frame: <see cref="TargetTexture"/> when rendering into one, else the player's own.</summary>
    public Texture? Texture => RenderMode == VideoRenderMode.RenderTexture && TargetTexture is not null ? TargetTexture : _ownTexture;

    public bool IsPrepared => _prepared;

    public bool IsPlaying => _playing;

    public bool IsPaused => _paused;

    /// <summary>A frame has been shown since the clip was last prepared.</summary>
    public bool HasPicture => _hasPicture;

    /// <summary>Seconds into the current pass of the clip.</summary>
    public double Time => _time;

    /// <summary>Index of the frame on screen.</summary>
    public long Frame => _frame;

    public long FrameCount => _clip?.FrameCount ?? 0;

    public double Length => _clip?.Length ?? 0;

    /// <summary>Clips carry no sound tracks; their soundtrack is an audio event.</summary>
    public int AudioTrackCount => 0;

    /// <summary>Kept for callers that set a clip's own volume; clips have no sound, so it only remembers the value.</summary>
    public void SetDirectAudioVolume(ushort trackIndex, float volume)
    {
        if (trackIndex < _directVolumes.Length)
        {
            _directVolumes[trackIndex] = Math.Clamp(volume, 0f, 1f);
        }
    }

    public float GetDirectAudioVolume(ushort trackIndex) => trackIndex < _directVolumes.Length ? _directVolumes[trackIndex] : 0f;

    /// <summary>Opens the clip and decodes its first frame off the main thread; <see cref="PrepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        if (_prepared || _preparing || _failurePending)
        {
            return;
        }
        Runtime.Video.Register(this);
        if (!IsActiveAndEnabled)
        {
            Fail($"the VideoPlayer on '{Name}' is not active and enabled");
            return;
        }
        if (_clip is null)
        {
            Fail("it has no clip");
            return;
        }
        if (!File.Exists(_clip.FilePath))
        {
            Fail($"clip '{_clip.AssetPath}' is missing ({_clip.FilePath})");
            return;
        }
        _preparing = true;
        _shownSequence = -1;
        _hasPicture = false;
        _decoder = new VideoDecoder(_clip, IsLooping);
    }

    /// <summary>Plays from where it is (the start, after <see cref="Stop"/>), preparing first when needed.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }
        _paused = false;
        if (!_prepared)
        {
            _playRequested = true;
            Prepare();
            return;
        }
        _playing = true;
    }

    /// <summary>Holds the frame on screen; <see cref="Play"/> carries on from it.</summary>
    public void Pause()
    {
        if (_playing || _playRequested)
        {
            _playing = false;
            _playRequested = false;
            _paused = true;
        }
    }

    /// <summary>Back to the start; decoded frames are released (the texture keeps its last picture).</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _playRequested = false;
        _time = 0;
        _pass = 0;
        _frame = 0;
        ReleaseDecoder();
    }

    internal void ReleaseDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _prepared = false;
        _preparing = false;
        _hasPicture = false;
        _shownSequence = -1;
    }

    protected override void OnEnable()
    {
        Runtime.Video.Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        if (!_failurePending)
        {
            Runtime.Video.Unregister(this);
        }
    }

    protected override void OnDestroy() => Stop();

    /// <summary>One frame of playback, from the video system on the main thread.</summary>
    internal void Step(float deltaSeconds)
    {
        if (_failurePending)
        {
            _failurePending = false;
            Handlers.Raise(ErrorReceived, this, _failure ?? "unknown", "Video", "error", this);
            Raise(LoopPointReached);
            if (!IsActiveAndEnabled)
            {
                Runtime.Video.Unregister(this);
            }
            return;
        }
        if (_decoder is { Error: { } error })
        {
            Stop();
            Fail($"clip '{_clip?.AssetPath}' is damaged: {error}");
            Step(0f);
            return;
        }
        if (_preparing)
        {
            if (!_decoder!.Has(0))
            {
                return;
            }
            _preparing = false;
            _prepared = true;
            Show(0);
            Raise(PrepareCompleted);
            if (_playRequested && _prepared)
            {
                _playRequested = false;
                _playing = true;
            }
            // Playback starts from the first frame in the frame it became ready; time runs from the next.
            return;
        }
        if (_clip is null || !_prepared)
        {
            return;
        }
        if (!_playing)
        {
            // Paused or ended: the picture still catches up with the frame it should hold if decoding fell behind.
            Show(_pass * _clip.FrameCount + _frame);
            return;
        }
        _time += deltaSeconds;
        double length = _clip.Length;
        bool reachedEnd = false;
        while (_time >= length)
        {
            reachedEnd = true;
            if (!IsLooping)
            {
                _time = length;
                _playing = false;
                break;
            }
            _time -= length;
            _pass++;
            // One notification per frame even if a long stall skipped several passes.
        }
        _frame = _clip.FrameAt(_time);
        Show(_pass * _clip.FrameCount + _frame);
        if (reachedEnd)
        {
            Raise(LoopPointReached);
        }
    }

    private void Show(long sequence)
    {
        var decoder = _decoder;
        if (decoder is null || sequence <= _shownSequence || _clip is null)
        {
            return;
        }
        var texture = TargetFor(_clip);
        long shown;
        lock (texture.SyncRoot)
        {
            shown = decoder.TakeUpTo(sequence, texture.Pixels);
        }
        if (shown >= 0)
        {
            _shownSequence = shown;
            _hasPicture = true;
            texture.MarkChanged();
        }
    }

    private Texture TargetFor(VideoClip clip)
    {
        var texture = Texture ?? (_ownTexture = new Texture(clip.Width, clip.Height, "Video " + Name));
        if (texture.Width != clip.Width || texture.Height != clip.Height)
        {
            texture.Resize(clip.Width, clip.Height);
        }
        return texture;
    }

    private void Fail(string reason)
    {
        _playing = false;
        _playRequested = false;
        _preparing = false;
        Log.Error("Video", $"The clip cannot be played: {reason}. Carrying on as if it had ended.", this);
        _failurePending = true;
        _failure = reason;
        Runtime.Video.Register(this);
    }

    // One faulty listener must not keep the others (or the screen behind the clip) waiting.
    private void Raise(Action<VideoPlayer>? handlers) => Handlers.Raise(handlers, this, "Video", "video", this);
}
