using System.Collections;
using SoundCategory_Enum = Vesperin.Services.AudioToggle_ButtonUI.SoundCategory_Enum;
using Stagehand;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Services;

/// <summary>
/// The game's single door to the sound middleware. Every sound event, music switch and parameter goes through its
/// static operations, which fill in the manager's own object when no object is given, drop unforced events until
/// audio start-up is over (two seconds after the managers have started) and apply the player's music and effects
/// settings once start-up completes.
/// </summary>
public sealed class AudioManager : BaseManager<AudioManager>
{
    public const string MUSIC_SWITCH_GROUP = "MUSIC_SWITCH";

    /// <summary>Seconds of game time between the managers' post-start and the end of audio start-up.</summary>
    public const float StartupDelaySeconds = 2f;

    [SerializeField]
    private AudioEvent? _musicStartEvent;

    /// <summary>The menu music, selected at start-up and whenever the main menu is shown.</summary>
    [SerializeField]
    private AudioSwitch? _menuMusicSwitch;

    [SerializeField]
    private AudioSwitch? _tutorialMusicSwitch;

    [SerializeField]
    private AudioSwitch? _frozenMusicSwitch;

    [SerializeField]
    private AudioEvent? _musicOnAudioEvent;

    [SerializeField]
    private AudioEvent? _musicOffAudioEvent;

    [SerializeField]
    private AudioEvent? _sfxOnAudioEvent;

    [SerializeField]
    private AudioEvent? _sfxOffAudioEvent;

    [SerializeField]
    private AudioEvent? _testEvent;

    [SerializeField]
    private AudioSwitch? _testSwitch;

    private static bool _gameInitialized;

    static AudioManager()
    {
        Runtime.OnFreshSession(static () => _gameInitialized = false);
    }

    /// <summary>Audio start-up has completed; until then unforced events are dropped, not queued.</summary>
    public static bool GameInitialized => _gameInitialized;

    /// <summary>The saves are to be wiped and audio start-up, which stores both channels on, has not done it yet.</summary>
    public static bool IsWipePending => !_gameInitialized && GameManager.GameConfig is { WipeSaves: true };

    public AudioSwitch? MenuMusicSwitch => _menuMusicSwitch;

    public AudioSwitch? TutorialMusicSwitch => _tutorialMusicSwitch;

    public AudioSwitch? FrozenMusicSwitch => _frozenMusicSwitch;

    public AudioEvent? TestEvent => _testEvent;

    public AudioSwitch? TestSwitch => _testSwitch;

    /// <summary>
    /// Posts <paramref name="audioEvent"/> on <paramref name="context"/> (none: the manager's own object). A missing
    /// or unknown event, or no manager, plays nothing; before start-up has completed only a forced event plays.
    /// </summary>
    public static void SendAudioEvent(AudioEvent? audioEvent, GameObject? context = null, bool forcePlayWhenNonInit = false)
    {
        if (audioEvent is null || !Instance.Exists() || !audioEvent.IsValid)
        {
            return;
        }
        context ??= Instance.GameObject;
        if (forcePlayWhenNonInit || _gameInitialized)
        {
            AudioEngine.PostEvent(audioEvent.Name, context);
        }
    }

    /// <summary>Selects the music: the music switch group goes to the state named <paramref name="p_value"/> (everywhere when no object is given).</summary>
    public static void SetMusicSwitch(string p_value, GameObject? p_context)
    {
        Debug.Log("Switching To Music " + p_value, LogFilter.Audio);
        AudioEngine.SetSwitch(MUSIC_SWITCH_GROUP, p_value, p_context);
    }

    /// <summary>Back to the menu music, without a log line: the main menu does this every time it shows.</summary>
    public static void SwitchMenuMusic()
    {
        if (Instance.Exists() && Instance._menuMusicSwitch is { State.Length: > 0 } menu)
        {
            AudioEngine.SetSwitch(MUSIC_SWITCH_GROUP, menu.State);
        }
    }

    /// <summary>Sets the switch group of <paramref name="audioSwitch"/> to the state named <paramref name="value"/> on <paramref name="context"/> (none: the manager's object).</summary>
    public static void SetAudioSwitch(AudioSwitch? audioSwitch, string value, GameObject? context = null)
    {
        if (audioSwitch is null || !Instance.Exists())
        {
            return;
        }
        AudioEngine.SetSwitch(audioSwitch.Group, value, context ?? Instance.GameObject);
    }

    /// <summary>Sets a real-time parameter on <paramref name="context"/> (none: the manager's object); an unknown parameter is ignored.</summary>
    public static void SetAudioRTPC(AudioParameter? audioRTPC, float value, GameObject? context = null)
    {
        if (audioRTPC is null || !audioRTPC.IsValid || !Instance.Exists())
        {
            return;
        }
        audioRTPC.Set(value, context ?? Instance.GameObject);
    }

    /// <summary>Mutes music and effects (a video clip is starting).</summary>
    public static void StopAudio()
    {
        if (Instance is not { } manager)
        {
            return;
        }
        SendAudioEvent(manager._musicOffAudioEvent);
        SendAudioEvent(manager._sfxOffAudioEvent);
    }

    /// <summary>
    /// Brings music and effects back after a video clip, as far as the player's settings allow: a channel the player
    /// switched off stays muted, so the settings menu keeps telling the truth.
    /// </summary>
    public static void PlayAudio()
    {
        if (Instance is not { } manager)
        {
            return;
        }
        if (AudioToggle_ButtonUI.IsStoredOn(SoundCategory_Enum.MUSIC))
        {
            SendAudioEvent(manager._musicOnAudioEvent);
        }
        if (AudioToggle_ButtonUI.IsStoredOn(SoundCategory_Enum.SFX))
        {
            SendAudioEvent(manager._sfxOnAudioEvent);
        }
    }

    public override void OnPreStartManager()
    {
        _gameInitialized = false;
    }

    public override void OnPostStartManager()
    {
        StartRoutine(StartupRoutine());
    }

    /// <summary>Both channels back on, stored at once.</summary>
    public void Reset()
    {
        Preferences.SetInt(AudioToggle_ButtonUI.MUSIC_BOOL_KEY, 1);
        Preferences.SetInt(AudioToggle_ButtonUI.SFX_BOOL_KEY, 1);
        Preferences.Save();
    }

    /// <summary>Applies the stored settings: a channel stored as off is muted.</summary>
    public void Load()
    {
        if (!AudioToggle_ButtonUI.IsStoredOn(SoundCategory_Enum.MUSIC))
        {
            SendAudioEvent(_musicOffAudioEvent);
            Debug.Log("Music Off", LogFilter.Audio);
        }
        if (!AudioToggle_ButtonUI.IsStoredOn(SoundCategory_Enum.SFX))
        {
            SendAudioEvent(_sfxOffAudioEvent);
            Debug.Log("SFX Off", LogFilter.Audio);
        }
    }

    private IEnumerator StartupRoutine()
    {
        yield return new WaitForSeconds(StartupDelaySeconds);
        _gameInitialized = true;
        SendAudioEvent(_musicStartEvent);
        if (GameManager.GameConfig is { WipeSaves: true })
        {
            Reset();
            // A toggle switched before the wipe would show a setting that is no longer stored.
            ReloadToggles();
        }
        Load();
        if (MusicOfWhereThePlayerIs() is { Length: > 0 } music)
        {
            SetMusicSwitch(music, null);
        }
    }

    private static void ReloadToggles()
    {
        var toggles = new List<AudioToggle_ButtonUI>();
        Runtime.Current.Scenes.FindObjectsOfType(toggles, includeInactive: true);
        foreach (var toggle in toggles)
        {
            toggle.Load();
        }
    }

    /// <summary>
    /// The music start-up selects: the menu's, unless a level is loading or in play (Start may be tapped in the first
    /// two seconds), whose own music was selected when it was chosen and must not be replaced by the menu's. A level
    /// without music keeps whatever plays.
    /// </summary>
    private string? MusicOfWhereThePlayerIs()
    {
        if (LevelManager.IsLoading || LevelManager.CurrentLevel is not null)
        {
            return (LevelManager.CurrentLevel ?? LevelManager.LevelToLoad)?.LevelMusic?.State;
        }
        return _menuMusicSwitch?.State;
    }
}
