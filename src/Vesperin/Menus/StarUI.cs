/*
 * Swaps one star's picture: StarsRatingUI.Rate passes in the full or the empty sprite, and a
 * missing image is skipped.
 */
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>One star button of the rating canvas.</summary>
public sealed class StarUI : Behaviour
{
    [SerializeField]
    private Image? _image;

    public Image? Image => _image;

    public void SetSprite(Sprite? p_sprite)
    {
        if (_image.Exists())
        {
            _image.Sprite = p_sprite;
        }
    }
}
