using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>A card of the selection screen: a world or a level with its picture and name, that shakes when it is locked.</summary>
public abstract class SelectionCard_UI : Behaviour
{
    [SerializeField]
    protected AudioEvent? _selectAudioEvent;

    [SerializeField]
    protected AudioEvent? _lockedAudioEvent;

    [SerializeField]
    protected float _duration = 0.5f;

    [SerializeField]
    protected float _strenght = 20f;

    [SerializeField]
    protected int _vibrato = 10;

    private Tween _shake;

    public AudioEvent? SelectAudioEvent => _selectAudioEvent;

    public AudioEvent? LockedAudioEvent => _lockedAudioEvent;

    /// <summary>
    /// Shakes the card. A shake still running is finished first, so rapid taps never walk the card away from its
    /// place (a shake ends where it started).
    /// </summary>
    public void NegativeFeedback()
    {
        if (_shake.IsActive)
        {
            _shake.Complete();
        }
        _shake = Transform.ShakePosition(_duration, _strenght, _vibrato, 90f, snapping: false, fadeOut: true, ShakeRandomness.Full);
    }

    /// <summary>Shows the locked or the unlocked picture and the name.</summary>
    protected static void Display(Image? p_image, Text? p_text, bool p_locked, IAsset? p_lockedSprite, IAsset? p_unlockedSprite, string? p_name)
    {
        if (p_image.Exists())
        {
            p_image.Sprite = (p_locked ? p_lockedSprite : p_unlockedSprite) as Sprite;
        }
        if (p_text.Exists())
        {
            p_text.Content = p_name ?? string.Empty;
        }
    }
}
