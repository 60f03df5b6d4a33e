using System.Numerics;
using Stagehand.Core;
using Stagehand.UI;
using Stagehand.Video;

namespace Vesperin.Presentation;

/// <summary>
/// Shows a video player's frames on a raw image of a canvas, so a clip takes its place among the UI (under the
/// transitions, over the HUD). The picture keeps the clip's shape inside the image's parent rectangle (bars on the
/// other axis), and stays off until the player has a picture to show.
/// </summary>
public sealed class VideoPicture : Behaviour
{
    [SerializeField]
    private VideoPlayer? _player;

    [SerializeField]
    private RawImage? _image;

    private Vector2 _fittedTo;

    protected override void OnEnable()
    {
        if (_player.Exists())
        {
            _player.PrepareCompleted += Callback_OnPrepareCompleted;
        }
        Bind();
    }

    protected override void OnDisable()
    {
        if (_player.Exists())
        {
            _player.PrepareCompleted -= Callback_OnPrepareCompleted;
        }
    }

    /// <summary>Fits the picture again when the space it has changes (a resized window).</summary>
    protected override void LateUpdate()
    {
        if (_image.Exists() && _image.Transform.Parent is RectTransform parent && parent.Rect.Size != _fittedTo)
        {
            Fit();
        }
    }

    private void Callback_OnPrepareCompleted(VideoPlayer p_player) => Bind();

    private void Bind()
    {
        if (!_image.Exists())
        {
            return;
        }
        var texture = _player.Exists() ? _player.Texture : null;
        _image.Texture = texture;
        _image.Enabled = texture is not null;
        Fit();
    }

    private void Fit()
    {
        if (_image?.RectTransform is not { Parent: RectTransform parent } rect)
        {
            return;
        }
        var space = parent.Rect;
        _fittedTo = space.Size;
        var clip = _player.Exists() ? _player.Clip : null;
        if (clip is null || clip.Height == 0)
        {
            return;
        }
        var fitted = space.FitInside(clip.Width / (float)clip.Height);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = fitted.Size;
    }
}
