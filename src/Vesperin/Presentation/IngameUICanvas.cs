using System.Collections;
using System.Globalization;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Tweening;
using Stagehand.UI;
using Stagehand.Video;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Services;

namespace Vesperin.Presentation;

/// <summary>
/// The HUD of a level: the settings button, the dimming backdrop shown while the game is paused, and the end of
/// the level. When the level's time is announced, input is blocked, the reward clip is asked for three seconds later
/// (it plays full screen between two transitions) and the end screen with the time fades in behind it three seconds
/// after that, so the clip's closing transition opens on it.
/// </summary>
public sealed class IngameUICanvas : UICanvasBase
{
    /// <summary>The backdrop's alpha while the game is paused.</summary>
    public const float BackdropAlpha = 0.17f;

    public const float BlockSeconds = 2f;

    public const float EndScreenSeconds = 3f;

    [SerializeField]
    private GameObject? _settingsBtn;

    [SerializeField]
    private Image? _bgImage;

    [SerializeField]
    private float _endScreenVideoDelay = 1f;

    [SerializeField]
    private UICanvasBase? _endScreenCanvas;

    [SerializeField]
    private Text? _timeText;

    [SerializeField]
    private VideoPlayer? _videoPlayer;

    [SerializeField]
    private GameObject? _blocker;

    private bool _waitingForStoryboard;
    private Tween _bgTween;
    private Routine? _endSequence;
    private LevelData? _currentLevel;

    public VideoPlayer? VideoPlayer => _videoPlayer;

    public UICanvasBase? EndScreenCanvas => _endScreenCanvas;

    public bool WaitingForStoryboard => _waitingForStoryboard;

    public override void InitializeCanvas()
    {
        HideCanvas();
        if (!_waitingForStoryboard && _settingsBtn.Exists())
        {
            _settingsBtn.SetActive(true);
        }
        if (_endScreenCanvas.Exists())
        {
            _endScreenCanvas.HideCanvas();
        }
    }

    public override void ShowCanvas()
    {
        base.ShowCanvas();
        ShowBG();
    }

    /// <summary>The HUD goes with its game: an end sequence still under way stops with it, and input is no longer blocked.</summary>
    public override void HideCanvas()
    {
        base.HideCanvas();
        HideBG();
        if (_videoPlayer.Exists())
        {
            _videoPlayer.Pause();
        }
        if (_endSequence is not null)
        {
            // Left to run, it would play the reward clip over the main menu.
            StopRoutine(_endSequence);
            _endSequence = null;
            if (_blocker.Exists())
            {
                _blocker.SetActive(false);
            }
        }
    }

    public override void RegisterCallbacks()
    {
        StoryboardUICanvas.OnStoryboardStarted += Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded += Callback_OnStoryboardEnded;
        GameManager.OnGameStateChanged += Callback_OnGameStateChanged;
        LevelManager.OnLevelLoaded += Callback_OnLevelLoaded;
        AnalyticsManager.OnLevelCompleteTimeS += Callback_OnLevelCompleteTimeS;
    }

    public override void UnRegisterCallbacks()
    {
        StoryboardUICanvas.OnStoryboardStarted -= Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded -= Callback_OnStoryboardEnded;
        GameManager.OnGameStateChanged -= Callback_OnGameStateChanged;
        LevelManager.OnLevelLoaded -= Callback_OnLevelLoaded;
        AnalyticsManager.OnLevelCompleteTimeS -= Callback_OnLevelCompleteTimeS;
    }

    /// <summary>
    /// The dimming backdrop fades in from nothing. On unscaled time: it is shown while the game is paused, when a
    /// scaled fade would never move.
    /// </summary>
    public void ShowBG()
    {
        KillBGTween();
        if (!_bgImage.Exists())
        {
            return;
        }
        _bgImage.Color = _bgImage.Color with { A = 0f };
        _bgTween = _bgImage.TweenAlpha(BackdropAlpha, _fadeInTime).SetUpdate(true);
        _bgImage.RaycastTarget = true;
    }

    public void HideBG()
    {
        KillBGTween();
        if (!_bgImage.Exists())
        {
            return;
        }
        _bgImage.Color = _bgImage.Color with { A = BackdropAlpha };
        _bgTween = _bgImage.TweenAlpha(0f, _fadeInTime).SetUpdate(true);
        _bgImage.RaycastTarget = false;
    }

    public void KillBGTween()
    {
        if (_bgTween.IsActive)
        {
            _bgTween.Kill();
        }
        _bgTween = default;
    }

    /// <summary>Whole minutes and seconds, at least two digits each ("02:05" for 125.9 s); minutes are not capped.</summary>
    public static string FormatTime(float timeInSeconds)
    {
        int minutes = (int)MathF.Floor(timeInSeconds / 60f);
        int seconds = (int)MathF.Floor(timeInSeconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>Starts the end sequence and writes the level's time.</summary>
    public void Callback_OnLevelCompleteTimeS(float p_seconds)
    {
        _endSequence = StartRoutine(EndSequence());
        if (_timeText.Exists())
        {
            _timeText.Content = FormatTime(p_seconds);
        }
    }

    private IEnumerator EndSequence()
    {
        if (_blocker.Exists())
        {
            _blocker.SetActive(true);
        }
        yield return new WaitForSeconds(BlockSeconds);
        _currentLevel = LevelManager.CurrentLevel;
        if (_currentLevel is not null)
        {
            yield return new WaitForSeconds(_endScreenVideoDelay);
            UIManager.PlayClip(_currentLevel.VideoReward, null, true, Sync);
        }
        yield return new WaitForSeconds(EndScreenSeconds);
        _endSequence = null;
        if (_endScreenCanvas.Exists())
        {
            _endScreenCanvas.ShowCanvas();
        }
    }

    /// <summary>Run at the black screen that starts the reward clip: the end screen's own player starts, the reward music plays, input comes back.</summary>
    public void Sync()
    {
        if (_videoPlayer.Exists())
        {
            _videoPlayer.Play();
        }
        if (_currentLevel?.AudioReward is { State.Length: > 0 } reward)
        {
            AudioManager.SetMusicSwitch(reward.State, null);
        }
        if (_blocker.Exists())
        {
            _blocker.SetActive(false);
        }
    }

    /// <summary>Called by the UI manager a while after the level's last drop.</summary>
    public void ToggleEndLevelCanvas()
    {
        if (IsShown)
        {
            SetSettingsButton(true);
            return;
        }
        SetSettingsButton(false);
        if (_endScreenCanvas.Exists())
        {
            _endScreenCanvas.HideCanvas();
        }
    }

    private void SetSettingsButton(bool p_active)
    {
        if (_settingsBtn.Exists())
        {
            _settingsBtn.SetActive(p_active);
        }
    }

    public void Callback_OnStoryboardStarted()
    {
        _waitingForStoryboard = true;
        SetSettingsButton(false);
    }

    public void Callback_OnStoryboardEnded()
    {
        SetSettingsButton(true);
        _waitingForStoryboard = false;
    }

    public void Callback_OnGameStateChanged(GameManager.GameState p_previous, GameManager.GameState p_new)
    {
        if (p_new == GameManager.GameState.Paused)
        {
            ShowBG();
        }
        else
        {
            HideBG();
        }
    }

    public void Callback_OnLevelLoaded(LevelData p_level)
    {
        if (_videoPlayer.Exists() && p_level.VideoReward is { } reward)
        {
            _videoPlayer.Clip = reward;
            _videoPlayer.Pause();
        }
        if (_endScreenCanvas.Exists())
        {
            _endScreenCanvas.HideCanvas();
        }
    }
}
