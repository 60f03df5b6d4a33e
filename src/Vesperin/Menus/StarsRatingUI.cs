using Stagehand;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>
/// Asks a player who has finished the game for a star rating, once: on the first return to the main menu after the
/// last level. Rating or dismissing is stored, and the canvas is never offered again. Finishing the game is kept in
/// memory until then, so quitting before the menu returns does not ask at the next launch.
/// <para>
/// It sets itself up when it starts and releases its listeners when it goes; the main menu holds it but does not
/// drive it.
/// </para>
/// </summary>
public class StarsRatingUI : UICanvasBase
{
    public const string RATING_KEY = "RATED";
    public const string COMPLETED_KEY = "GAME_COMPLETE";

    [SerializeField]
    private Sprite? _emptyStar;

    [SerializeField]
    private Sprite? _fullStar;

    [SerializeField]
    private List<StarUI?> _stars = [];

    [SerializeField]
    private int _maxStars = 5;

    private int _rating;
    private bool _rated;
    private bool _completed;
    private bool _registered;

    /// <summary>A rating was submitted, with the number of stars.</summary>
    public static event Action<int>? OnRating;

    /// <summary>The rating was dismissed.</summary>
    public static event Action? OnRatingIgnore;

    static StarsRatingUI()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnRating = null;
            OnRatingIgnore = null;
        });
    }

    public int Rating => _rating;

    public bool Rated => _rated;

    public bool Completed => _completed;

    public IReadOnlyList<StarUI?> Stars => _stars;

    protected override void Start()
    {
        InitializeCanvas();
        RegisterCallbacks();
    }

    protected override void OnDestroy()
    {
        UnRegisterCallbacks();
    }

    public override void InitializeCanvas()
    {
        _rated = Preferences.GetInt(RATING_KEY, 0) != 0;
        _completed = Preferences.GetInt(COMPLETED_KEY, 0) != 0;
        if (GameManager.GameConfig is { WipeSaves: true })
        {
            _rated = false;
            _completed = false;
            SaveRating();
        }
    }

    public override void RegisterCallbacks()
    {
        if (_registered)
        {
            return;
        }
        _registered = true;
        LevelManager.OnGameCompleted += Callback_OnGameCompleted;
        MainMenuManager.OnCurrentMainMenuStateChanged += Callback_OnMainMenuStateChange;
    }

    public override void UnRegisterCallbacks()
    {
        _registered = false;
        LevelManager.OnGameCompleted -= Callback_OnGameCompleted;
        MainMenuManager.OnCurrentMainMenuStateChanged -= Callback_OnMainMenuStateChange;
    }

    public void Callback_OnGameCompleted()
    {
        _completed = true;
    }

    public void Callback_OnMainMenuStateChange(MainMenuManager.MainMenuState p_prev, MainMenuManager.MainMenuState p_current)
    {
        if (_completed && p_current == MainMenuManager.MainMenuState.MainMenu && !_rated)
        {
            ShowCanvas();
        }
    }

    /// <summary>A star button: that many stars full, the rest empty.</summary>
    public void Rate(int p_starsNum)
    {
        int stars = Math.Min(_maxStars, _stars.Count);
        if (p_starsNum < 0 || p_starsNum > stars)
        {
            Debug.LogErrorFormat(this, LogFilter.UI, "A rating of {0} stars is outside 0 to {1}; it is kept within.", p_starsNum, stars);
            p_starsNum = Math.Clamp(p_starsNum, 0, stars);
        }
        _rating = p_starsNum;
        for (int i = 0; i < stars; i++)
        {
            if (_stars[i].Exists())
            {
                _stars[i]!.SetSprite(i < p_starsNum ? _fullStar : _emptyStar);
            }
        }
    }

    public void SubmitRating()
    {
        _rated = true;
        _completed = true;
        SaveRating();
        OnRating.SafeInvoke(_rating);
        HideCanvas();
    }

    public void Ignore()
    {
        _rated = true;
        _completed = true;
        SaveRating();
        OnRatingIgnore.SafeInvoke();
        HideCanvas();
    }

    public void SaveRating()
    {
        Preferences.SetInt(RATING_KEY, _rated ? 1 : 0);
        Preferences.SetInt(COMPLETED_KEY, _completed ? 1 : 0);
        Preferences.Save();
    }
}
