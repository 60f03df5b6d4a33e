using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Storage;
using Stagehand.UI;

namespace Vesperin.Services;

/// <summary>
/// The settings menu's music or effects toggle. Its button's click calls <see cref="ToggleState"/>; the state is
/// stored under the category's key (1 on, 0 off) and read back when the toggle starts.
/// </summary>
public sealed class AudioToggle_ButtonUI : Behaviour
{
    public enum SoundCategory_Enum
    {
        MUSIC = 0,
        SFX = 1,
    }

    public static readonly string MUSIC_BOOL_KEY = "Music";
    public static readonly string SFX_BOOL_KEY = "SFX";

    [SerializeField]
    private Image? _image;

    [SerializeField]
    private Sprite? _onSprite;

    [SerializeField]
    private Sprite? _offSprite;

    [SerializeField]
    private SoundCategory_Enum _category;

    [SerializeField]
    private AudioEvent? _onAudioEvent;

    [SerializeField]
    private AudioEvent? _offAudioEvent;

    [SerializeField]
    private bool _isOn;

    public bool IsOn => _isOn;

    public SoundCategory_Enum Category => _category;

    /// <summary>The stored key of a category.</summary>
    public static string KeyOf(SoundCategory_Enum category) => category == SoundCategory_Enum.SFX ? SFX_BOOL_KEY : MUSIC_BOOL_KEY;

    /// <summary>Whether the stored setting has the category on; a setting never stored is on.</summary>
    public static bool IsStoredOn(SoundCategory_Enum category) => Preferences.GetInt(KeyOf(category), 1) != 0;

    protected override void Start()
    {
        Load();
    }

    /// <summary>Shows the stored setting; while a wipe of the saves is still to come, the setting it will store (on).</summary>
    public void Load()
    {
        _isOn = AudioManager.IsWipePending || IsStoredOn(_category);
        ApplyState();
    }

    /// <summary>The button's click.</summary>
    public void ToggleState()
    {
        _isOn = !_isOn;
        ApplyState();
    }

    public void ApplyState()
    {
        if (_image.Exists())
        {
            _image.Sprite = _isOn ? _onSprite : _offSprite;
        }
        AudioManager.SendAudioEvent(_isOn ? _onAudioEvent : _offAudioEvent);
        Save();
    }

    public void Save()
    {
        Preferences.SetInt(KeyOf(_category), _isOn ? 1 : 0);
        Preferences.Save();
    }
}
