using System.Numerics;
using Stagehand.Content;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Video;

/// <summary>
/// The video players of one runtime (<c>runtime.Video</c>): advanced once a frame on the main thread, where decoded
/// frames reach their textures and the players' notifications are raised. It draws the players that show full
/// screen over their camera's picture.
/// </summary>
public sealed class VideoSystem : ICameraOverlay, IDisposable
{
    private readonly List<VideoPlayer> _players = [];
    private readonly List<VideoPlayer> _drawing = [];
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

    /// <summary>
    /// Clips played on a camera's near plane cover everything it drew: those aimed at <paramref name="camera"/> and
    /// those aimed at none (which show over every camera, or alone when there is no camera).
    /// </summary>
    void ICameraOverlay.DrawOver(Camera? camera, DrawContext context)
    {
        GetCameraPlayers(_drawing);
        foreach (var player in _drawing)
        {
            if (player.TargetCamera is null || player.TargetCamera == camera)
            {
                DrawFullScreen(player, context);
            }
        }
        _drawing.Clear();
    }

    /// <summary>A clip's frame over the whole screen, fitted inside it with its aspect kept.</summary>
    private static void DrawFullScreen(VideoPlayer player, DrawContext context)
    {
        if (player.Texture is not { } frame)
        {
            return;
        }
        var list = context.List;
        var fitted = new Rect(0f, 0f, list.Width, list.Height).FitInside(frame.Width / (float)frame.Height);
        context.SetStencil(StencilMode.None, 0);
        context.Source = player.Name;
        context.AddQuad(frame, fitted.Min, new Vector2(fitted.XMax, fitted.YMin), fitted.Max, new Vector2(fitted.XMin, fitted.YMax),
            new Vector4(0f, 0f, 1f, 1f), Color.White with { A = player.TargetCameraAlpha });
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
