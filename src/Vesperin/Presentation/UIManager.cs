using System.Collections;
using System.Numerics;
using Stagehand;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.UI;
using Stagehand.UI.Events;
using Stagehand.Video;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Services;

namespace Vesperin.Presentation;

/// <summary>
/// Owns the game's screen-space UI during play: tells the interaction manager whether the pointer is over UI (the
/// gameplay canvases win over the full-screen overlays), plays full-screen clips hidden behind two head
/// transitions (started at one black screen, stopped at the next, the caller's callback run while it is black the
/// second time), shows and hides the gameplay canvases around each game, starts the end-of-level toggle and keeps
/// the hint button's eye in step with the hint flag.
/// </summary>
public sealed class UIManager : BaseManager<UIManager>
{
    public enum UIRaycastLayer
    {
        All = -1,
        Gameplay = 0,
        FullscreenOverlay = 1,
    }

    [SerializeField]
    private VideoPlayer? _player;

    [SerializeField]
    private VideoClip? _introClip;

    /// <summary>Shows the player's picture: alpha 1 while a clip plays, 0 otherwise.</summary>
    [SerializeField]
    private CanvasGroup? _videoCanvas;

    [SerializeField]
    private AudioEvent? _audio_introClip;

    private bool _isPlayingVideo;
    private Action? _videoCallback;
    private Action? _callback;
    private Action? _callback2;
    private VideoClip? _clip;
    private bool _muteAudio;

    public VideoClipData? currentClip;

    [SerializeField]
    private StoryboardUICanvas? _storyboardCanvas;

    [SerializeField]
    private CanvasGroup? _mainCanvasGameplay;

    [SerializeField]
    private UICanvasBase? _itemsInventoryUICanvasBase;

    [SerializeField]
    private ItemInventoryUICanvas? _itemInventoryUICanvas;

    [SerializeField]
    private IngameUICanvas? _ingameUICanvas;

    /// <summary>Authored; no operation uses it.</summary>
    [SerializeField]
    private GameObject? _letterBoxCanvas;

    [SerializeField]
    private GraphicRaycaster?[] _FullscreenRaycasters = [];

    [SerializeField]
    private GraphicRaycaster?[] _GameplayRaycasters = [];

    [SerializeField]
    private float _endLevelDelay = 2f;

    /// <summary>The event system the pointer record is made for; the scene's current one when none is set.</summary>
    [SerializeField]
    private EventSystem? _eventSystem;

    [SerializeField]
    private Image? _hintImage;

    [SerializeField]
    private Sprite? _eyeOpen;

    [SerializeField]
    private Sprite? _eyeClosed;

    private bool _hintsOn;
    private bool _inStoryboard;
    private readonly List<RaycastResult> _cachedRaycastResults = new(1);
    private readonly List<GraphicRaycaster> _relevantRaycasters = new(4);
    private PointerEventData? _pointerEventData;
    private bool _playedIntro;
    private Routine? _endLevelToggle;

    public static event Action? OnVideoStart;

    public static event Action? OnVideoEnd;

    static UIManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnVideoStart = null;
            OnVideoEnd = null;
        });
    }

    public static VideoPlayer? Player => Instance.Exists() ? Instance._player : null;

    public static bool IsPlayingVideo => Instance.Exists() && Instance._isPlayingVideo;

    public bool HintsOn => _hintsOn;

    public bool InStoryboard => _inStoryboard;

    public bool PlayedIntro => _playedIntro;

    public bool MuteAudio => _muteAudio;

    public IngameUICanvas? IngameCanvas => _ingameUICanvas;

    public StoryboardUICanvas? StoryboardCanvas => _storyboardCanvas;

    public GameObject? LetterBoxCanvas => _letterBoxCanvas;

    public ItemInventoryUICanvas? InventoryCanvas => _itemInventoryUICanvas;

    protected override void Awake()
    {
        base.Awake();
        if (_mainCanvasGameplay.Exists())
        {
            _mainCanvasGameplay.Alpha = 0f;
        }
    }

    /// <summary>The first UI element under the pointer in the layer's raycasters, asked in order; an empty result when there is none.</summary>
    public static RaycastResult RaycastUI(UIRaycastLayer p_layer) => Instance.Exists() ? Instance.Raycast(p_layer) : default;

    /// <summary>The UI object under the pointer on every layer, or null.</summary>
    public static GameObject? CheckSelection_UI() => RaycastUI(UIRaycastLayer.All).GameObject;

    private RaycastResult Raycast(UIRaycastLayer p_layer)
    {
        // Kept and refilled rather than made anew: this runs every frame of play.
        _cachedRaycastResults.Clear();
        _pointerEventData ??= new PointerEventData(_eventSystem ?? EventSystem.Current);
        foreach (var raycaster in GetRelevantRaycasters(p_layer))
        {
            if (!raycaster.Exists())
            {
                continue;
            }
            _pointerEventData.Position = InputManager.PointerPosition;
            raycaster.Raycast(_pointerEventData, _cachedRaycastResults);
            if (_cachedRaycastResults.Count > 0)
            {
                return _cachedRaycastResults[0];
            }
        }
        return default;
    }

    /// <summary>The raycasters of a layer, in order: for every layer the gameplay ones, then the full-screen ones.</summary>
    public List<GraphicRaycaster> GetRelevantRaycasters(UIRaycastLayer layer)
    {
        _relevantRaycasters.Clear();
        if (layer is UIRaycastLayer.All or UIRaycastLayer.Gameplay)
        {
            AddRaycasters(_GameplayRaycasters);
        }
        if (layer is UIRaycastLayer.All or UIRaycastLayer.FullscreenOverlay)
        {
            AddRaycasters(_FullscreenRaycasters);
        }
        return _relevantRaycasters;
    }

    private void AddRaycasters(GraphicRaycaster?[] p_raycasters)
    {
        foreach (var raycaster in p_raycasters)
        {
            if (raycaster is not null)
            {
                _relevantRaycasters.Add(raycaster);
            }
        }
    }

    /// <summary>Plays a clip record behind the head transition, with its soundtrack; <paramref name="p_callback"/> runs once it has closed.</summary>
    public static void PlayClip(VideoClipData? p_clipData, Action? p_callback)
    {
        if (Instance is not { } manager)
        {
            return;
        }
        manager.currentClip = p_clipData;
        manager._callback = p_callback;
        RequestClipTransition(manager.OnTransitionToClip_CB);
    }

    /// <summary>Plays a bare clip behind the head transition, without touching the game's sound; <paramref name="p_callback2"/> runs as it starts.</summary>
    public static void PlayClip(VideoClip? p_clip, Action? p_callback, bool p_muteAudio, Action? p_callback2)
    {
        if (Instance is not { } manager)
        {
            return;
        }
        manager._clip = p_clip;
        manager._callback = p_callback;
        manager._muteAudio = p_muteAudio;
        manager._callback2 = p_callback2;
        RequestClipTransition(manager.OnTransitionToClipRaw_CB);
    }

    public static void ShowIntroClip()
    {
        if (Instance is { } manager)
        {
            RequestClipTransition(manager.ShowIntroClipCB);
        }
    }

    private static void RequestClipTransition(TransitionCallback p_step) =>
        TransitionManager.RequestVesperinTransition(StencilTransitionCanvas.TransitionTypeEnum.VesperinHeadTransition, p_step, TransitionManager.TransitionSpeed.Normal);

    private void OnTransitionToClip_CB()
    {
        OnVideoStart.SafeInvoke();
        AudioManager.StopAudio();
        PlayVideo(currentClip?.videoClip);
        AudioManager.SendAudioEvent(currentClip?.audioEvent);
        BeginShowing(OnVideoFinished_CB);
    }

    private void OnTransitionToClipRaw_CB()
    {
        OnVideoStart.SafeInvoke();
        _callback2?.Invoke();
        PlayVideo(_clip);
        BeginShowing(OnVideoFinished_CB);
    }

    /// <summary>The intro has no callback of its own; one left by an earlier clip is not its to run.</summary>
    private void ShowIntroClipCB()
    {
        OnVideoStart.SafeInvoke();
        AudioManager.StopAudio();
        _videoCallback = null;
        if (_player.Exists())
        {
            _player.Clip = _introClip;
            _player.LoopPointReached += OnIntroVideoFinished_CB;
        }
        PlayVideo(null);
        AudioManager.SendAudioEvent(_audio_introClip);
        SetVideoCanvasAlpha(1f);
        _isPlayingVideo = true;
    }

    /// <summary>Starts the player (on <paramref name="p_clip"/> when one is given) and announces the start once more.</summary>
    private void PlayVideo(VideoClip? p_clip)
    {
        if (_player.Exists())
        {
            if (p_clip is not null)
            {
                _player.Clip = p_clip;
            }
            _player.Play();
        }
        OnVideoStart.SafeInvoke();
    }

    private void BeginShowing(Action<VideoPlayer> p_endHandler)
    {
        SetVideoCanvasAlpha(1f);
        _videoCallback = _callback;
        if (_player.Exists())
        {
            _player.LoopPointReached += p_endHandler;
        }
        _isPlayingVideo = true;
    }

    private void OnVideoFinished_CB(VideoPlayer p_player) => RequestClipTransition(OnVideoFinishedCB_Transition);

    private void OnIntroVideoFinished_CB(VideoPlayer p_player) => RequestClipTransition(OnVideoFinishedCB_Transition);

    /// <summary>The clip-close step, at the second black screen.</summary>
    private void OnVideoFinishedCB_Transition()
    {
        OnVideoEnd.SafeInvoke();
        ReleaseEndHandlers();
        AudioManager.PlayAudio();
        SetVideoCanvasAlpha(0f);
        if (_player.Exists())
        {
            _player.Stop();
        }
        _videoCallback?.Invoke();
        _isPlayingVideo = false;
    }

    /// <summary>
    /// Ends the clip at once, without a transition: the close step's clean-up runs (end event, sound back, player
    /// stopped, end handlers released) and a playing clip's completion callback runs, once, so no caller waits.
    /// </summary>
    public void StopVideo()
    {
        OnVideoEnd.SafeInvoke();
        AudioManager.PlayAudio();
        ReleaseEndHandlers();
        SetVideoCanvasAlpha(0f);
        if (_player.Exists())
        {
            _player.Stop();
        }
        var callback = _isPlayingVideo ? _videoCallback : null;
        _videoCallback = null;
        _isPlayingVideo = false;
        callback?.Invoke();
    }

    private void ReleaseEndHandlers()
    {
        if (_player.Exists())
        {
            _player.LoopPointReached -= OnVideoFinished_CB;
            _player.LoopPointReached -= OnIntroVideoFinished_CB;
        }
    }

    private void SetVideoCanvasAlpha(float p_alpha)
    {
        if (_videoCanvas.Exists())
        {
            _videoCanvas.Alpha = p_alpha;
        }
    }

    /// <summary>Shows a storyboard on the storyboard canvas.</summary>
    public static void DisplayStoryBoard(StoryboardData? p_storyboardData)
    {
        if (Instance.Exists() && Instance._storyboardCanvas.Exists())
        {
            Instance._storyboardCanvas.DisplayStoryboard(p_storyboardData);
        }
    }

    /// <summary>After <see cref="_endLevelDelay"/> seconds of game time, the HUD's end-of-level toggle.</summary>
    public static void ToggleEndLevelCanvas()
    {
        if (Instance is { } manager)
        {
            manager._endLevelToggle = manager.StartRoutine(manager.ToggleEndLevelRoutine());
        }
    }

    private IEnumerator ToggleEndLevelRoutine()
    {
        yield return new WaitForSeconds(_endLevelDelay);
        _endLevelToggle = null;
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.ToggleEndLevelCanvas();
        }
    }

    /// <summary>The world point of the inventory bar's next free slot.</summary>
    public static Vector3 FreeInventorySlotPos() =>
        Instance.Exists() && Instance._itemInventoryUICanvas.Exists() ? Instance._itemInventoryUICanvas.FreeSlotPos() : Vector3.Zero;

    /// <summary>The hint button: flips the hint flag, unless a storyboard runs.</summary>
    public void ToggleHints()
    {
        if (_inStoryboard)
        {
            return;
        }
        _hintsOn = !_hintsOn;
        UpdateHintState();
    }

    /// <summary>The eye closed while hints are on, open while they are off.</summary>
    public void UpdateHintState()
    {
        if (_hintImage.Exists())
        {
            _hintImage.Sprite = _hintsOn ? _eyeClosed : _eyeOpen;
        }
    }

    /// <summary>The end screen's button: back to the main menu.</summary>
    public void CALLBACK_BUTTON_MAINMENU()
    {
        GameManager.RequestStopGame();
    }

    /// <summary>The HUD's settings button: the pause menu.</summary>
    public void CALLBACK_BUTTON_PAUSE()
    {
        GameManager.RequestPauseGame();
    }

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.InitializeCanvas();
        }
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.InitializeCanvas();
        }
        if (_mainCanvasGameplay.Exists())
        {
            _mainCanvasGameplay.Alpha = 1f;
        }
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.HideCanvas();
        }
    }

    public override void OnStartManager()
    {
        base.OnStartManager();
        _pointerEventData = new PointerEventData(_eventSystem ?? EventSystem.Current);
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.SetupCanvas();
        }
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        MainMenuManager.OnSplash += Callback_OnSplash;
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.RegisterCallbacks();
        }
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.RegisterCallbacks();
        }
        LevelManager.OnLevelLoaded += Callback_OnLevelLoaded;
        PlayerManager.OnTeleport += Callback_OnTeleport;
        InteractionBase.OnInteractGlobal += Callback_OnInteractGlobal;
        StoryboardUICanvas.OnStoryboardStarted += Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded += Callback_OnStoryboardEnded;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        MainMenuManager.OnSplash -= Callback_OnSplash;
        LevelManager.OnLevelLoaded -= Callback_OnLevelLoaded;
        PlayerManager.OnTeleport -= Callback_OnTeleport;
        InteractionBase.OnInteractGlobal -= Callback_OnInteractGlobal;
        StoryboardUICanvas.OnStoryboardStarted -= Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded -= Callback_OnStoryboardEnded;
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.UnRegisterCallbacks();
        }
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.UnRegisterCallbacks();
        }
    }

    public override void OnPostStartGame()
    {
        base.OnPostStartGame();
        SetGameplayCanvas(true);
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.ShowCanvas();
        }
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.ShowCanvas();
            _ingameUICanvas.HideBG();
        }
        _hintsOn = false;
        UpdateHintState();
    }

    /// <summary>A game stopped: the bar empties, the gameplay UI goes, and a pending end-of-level toggle with it.</summary>
    public override void OnStopGame()
    {
        if (_endLevelToggle is not null)
        {
            // It belongs to the level that just ended; run later, it would take the next level's pause button away.
            StopRoutine(_endLevelToggle);
            _endLevelToggle = null;
        }
        if (_itemInventoryUICanvas.Exists())
        {
            _itemInventoryUICanvas.InitializeCanvas();
        }
        if (_ingameUICanvas.Exists())
        {
            _ingameUICanvas.HideCanvas();
        }
        SetGameplayCanvas(false);
    }

    public override void OnStopManager()
    {
        if (_itemsInventoryUICanvasBase.Exists())
        {
            _itemsInventoryUICanvasBase.DeinitializeCanvas();
        }
        base.OnStopManager();
    }

    private void SetGameplayCanvas(bool p_on)
    {
        if (!_mainCanvasGameplay.Exists())
        {
            return;
        }
        _mainCanvasGameplay.Alpha = p_on ? 1f : 0f;
        _mainCanvasGameplay.Interactable = p_on;
        _mainCanvasGameplay.BlocksRaycasts = p_on;
    }

    public void Callback_OnSplash()
    {
        _playedIntro = true;
    }

    /// <summary>The hint button shows only in levels that are no tutorial.</summary>
    public void Callback_OnLevelLoaded(LevelData p_level)
    {
        if (_hintImage.Exists())
        {
            _hintImage.GameObject.SetActive(!p_level.IsTutorial);
        }
    }

    /// <summary>
    /// A move to another location switches the hints off; during a storyboard the guidance manager keeps them, so the
    /// eye keeps them too and the button stays in step with what shows.
    /// </summary>
    public void Callback_OnTeleport()
    {
        if (_inStoryboard)
        {
            return;
        }
        _hintsOn = false;
        UpdateHintState();
    }

    public void Callback_OnInteractGlobal()
    {
        UpdateHintState();
    }

    public void Callback_OnStoryboardStarted()
    {
        _inStoryboard = true;
    }

    public void Callback_OnStoryboardEnded()
    {
        _inStoryboard = false;
    }
}
