using System.Numerics;
using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>
/// Keeps a backdrop picture covering its parent whatever the window's shape: it is sized to the smallest rectangle
/// of the sprite's own proportions that covers the parent, centred, and what overflows is simply off screen, so the
/// picture is never stretched.
/// </summary>
public sealed class BackdropCover_UI : Behaviour
{
    [SerializeField]
    private Image? _image;

    private Vector2 _parentSize = new(-1f);

    protected override void LateUpdate()
    {
        Cover();
    }

    public void Cover()
    {
        if (!_image.Exists() || _image.Sprite is not { } sprite || Transform is not RectTransform rect
            || rect.Parent is not RectTransform parent || sprite.Rect.Height <= 0f)
        {
            return;
        }
        var size = parent.Size;
        if (size == _parentSize)
        {
            return;
        }
        _parentSize = size;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(MathF.Max(size.X, size.Y * aspect), MathF.Max(size.Y, size.X / aspect));
    }
}
