using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Video;
using Vesperin.Toolkit;

namespace Vesperin.Presentation;

/// <summary>
/// A thin wrapper over a video player whose every step can be overridden. Nothing in the game plays through it; the
/// UI manager drives its player directly.
/// </summary>
public class FMVPlayer
{
    protected VideoPlayer? m_VideoPlayer;

    public VideoPlayer? VideoPlayer => m_VideoPlayer;

    public virtual void Init(VideoPlayer? player)
    {
        m_VideoPlayer = player;
    }

    public virtual void SetTargetCamera(Camera? cam)
    {
        if (m_VideoPlayer is null)
        {
            return;
        }
        m_VideoPlayer.TargetCamera = cam;
        if (m_VideoPlayer.TargetCamera is null)
        {
            Debug.LogWarning("The video player's target camera is not referenced.", LogFilter.Video, m_VideoPlayer);
        }
    }

    /// <summary>Puts the target camera where <paramref name="xform"/> is, turned as it is.</summary>
    public virtual void SetCameraTransform(Transform? xform)
    {
        if (xform is null || m_VideoPlayer?.TargetCamera is not { } camera)
        {
            return;
        }
        camera.Transform.Position = xform.Position;
        camera.Transform.Rotation = xform.Rotation;
    }

    public virtual void SetVolume(float volume) => m_VideoPlayer?.SetDirectAudioVolume(0, volume);

    public virtual void AddLoopPointReachedCallback(Action<VideoPlayer> handler)
    {
        if (m_VideoPlayer is not null)
        {
            m_VideoPlayer.LoopPointReached += handler;
        }
    }

    public virtual void AddPrepareCompleteCallback(Action<VideoPlayer> handler)
    {
        if (m_VideoPlayer is not null)
        {
            m_VideoPlayer.PrepareCompleted += handler;
        }
    }

    public virtual void RemoveLoopPointReachedCallback(Action<VideoPlayer> handler)
    {
        if (m_VideoPlayer is not null)
        {
            m_VideoPlayer.LoopPointReached -= handler;
        }
    }

    public virtual void RemovePrepareCompleteCallback(Action<VideoPlayer> handler)
    {
        if (m_VideoPlayer is not null)
        {
            m_VideoPlayer.PrepareCompleted -= handler;
        }
    }

    public virtual void SetClip(VideoClip? clip)
    {
        if (m_VideoPlayer is not null)
        {
            m_VideoPlayer.Clip = clip;
        }
    }

    public virtual void ClearClip() => SetClip(null);

    /// <summary>Sets the clip and how it is shown, and starts preparing it; <paramref name="onPreparedCallback"/> hears when it is ready.</summary>
    public virtual bool Prepare(VideoClip? clip, VideoRenderMode renderMode, Action<VideoPlayer>? onPreparedCallback)
    {
        if (m_VideoPlayer is null)
        {
            return false;
        }
        m_VideoPlayer.Clip = clip;
        m_VideoPlayer.RenderMode = renderMode;
        if (onPreparedCallback is not null)
        {
            AddPrepareCompleteCallback(onPreparedCallback);
        }
        m_VideoPlayer.Prepare();
        return true;
    }

    /// <summary>Plays; the player prepares a clip that is not ready by itself, so <paramref name="prepare"/> changes nothing.</summary>
    public virtual void Play(bool prepare) => m_VideoPlayer?.Play();

    public virtual void Stop() => m_VideoPlayer?.Stop();
}
