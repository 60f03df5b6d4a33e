using Stagehand.Content;

namespace Stagehand.Video;

/// <summary>
/// The video players of one runtime (<c>runtime.Video</c>): advanced once a frame on the main thread, where decoded
/// frames reach their textures and the players' notifications are raised. Also where the renderer finds the players
/// that draw full screen.
/// </summary>
public sealed class VideoSystem : IDisposable
{
    private readonly List<VideoPlayer> _players = [];
    private readonly List<VideoPlayer> _stepping = [];
    private bool _disposed;

    internal VideoSystem(Runtime runtime)
    {
        Runtime = runtime;
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(VideoClip), [VideoClip.Extension], VideoClip.LoadAsset));
    }

    internal Runtime Runtime { get; }

    /// <summary>
    /// Players drawing full screen in front of a camera, with a picture to show, in the order they were enabled
    /// (the last one on top). The renderer draws each <see cref="VideoPlayer.Texture"/> over its
    /// <see cref="VideoPlayer.TargetCamera"/>'s output (every camera when it is unset) at <see cref="VideoPlayer.TargetCameraAlpha"/>.
    /// </summary>
    public void GetCameraPlayers(List<VideoPlayer> into)
    {
        into.Clear();
        foreach (var p in _players)
        {
            if (p.RenderMode == VideoRenderMode.CameraNearPlane && p.HasPicture)
            {
                into.Add(p);
            }
        }
    }

    internal void Register(VideoPlayer player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    internal void Unregister(VideoPlayer player) => _players.Remove(player);

    /// <summary>Frame step: every registered player advances by the frame's real time.</summary>
    internal void Update()
    {
        if (_disposed || _players.Count == 0)
        {
            return;
        }
        // Handlers may enable, disable or destroy players while they run.
        _stepping.AddRange(_players);
        float delta = Runtime.Time.UnscaledDeltaTime;
        foreach (var p in _stepping)
        {
            if (_players.Contains(p))
            {
                p.Step(delta);
            }
        }
        _stepping.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var p in _players.ToArray())
        {
            p.ReleaseDecoder();
        }
        _players.Clear();
    }
}
