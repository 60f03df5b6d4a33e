using System.Collections;
using Stagehand;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Presentation;

/// <summary>
/// Shows a storyboard: full-screen pictures one after the other over a backdrop, each for its own time in game time.
/// The last picture stays while the canvas fades out. Nothing stops a running storyboard, and a second one started
/// meanwhile runs beside it with its own pair of events.
/// </summary>
public class StoryboardUICanvas : UICanvasBase
{
    [SerializeField]
    private Image? _storyboardImage;

    /// <summary>Shown behind the pictures only while a storyboard runs.</summary>
    [SerializeField]
    private Image? _bgImage;

    [SerializeField]
    private StoryboardData? _introStoryboard;

    public static event Action? OnStoryboardStarted;

    public static event Action? OnStoryboardEnded;

    static StoryboardUICanvas()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnStoryboardStarted = null;
            OnStoryboardEnded = null;
        });
    }

    public Image? StoryboardImage => _storyboardImage;

    public Image? BgImage => _bgImage;

    /// <summary>A storyboard began (its routine announces this).</summary>
    internal static void RaiseStoryboardStarted() => OnStoryboardStarted.SafeInvoke();

    /// <summary>A storyboard ended (its routine announces this).</summary>
    internal static void RaiseStoryboardEnded() => OnStoryboardEnded.SafeInvoke();

    public override void InitializeCanvas()
    {
        HideCanvas();
    }

    public void DisplayStoryboard(StoryboardData? p_storyData)
    {
        if (p_storyData is null)
        {
            Debug.LogError("StoryBoard Data is null", LogFilter.UI, this);
            return;
        }
        if (_storyboardImage.Exists())
        {
            // Off and on again, so the picture starts afresh.
            _storyboardImage.GameObject.SetActive(false);
            _storyboardImage.GameObject.SetActive(true);
        }
        SetActive(_bgImage, true);
        ShowCanvas();
        StartRoutine(DisplayStoryboardRoutine(p_storyData));
    }

    /// <summary>Bound to a control: the intro's storyboard.</summary>
    public void DisplayIntroStoryboard()
    {
        if (_introStoryboard is null)
        {
            Debug.LogError("No Intro Storyboard assigned", LogFilter.UI, GameObject);
            return;
        }
        DisplayStoryboard(_introStoryboard);
    }

    private IEnumerator DisplayStoryboardRoutine(StoryboardData p_storyData)
    {
        RaiseStoryboardStarted();
        foreach (var entry in p_storyData.StoryboardEntries)
        {
            if (_storyboardImage.Exists())
            {
                _storyboardImage.Sprite = entry.SpriteAsset;
            }
            yield return new WaitForSeconds(entry.DisplayDuration);
        }
        SetActive(_storyboardImage, true);
        SetActive(_bgImage, false);
        HideCanvas();
        RaiseStoryboardEnded();
    }

    private static void SetActive(Image? p_image, bool p_active)
    {
        if (p_image.Exists())
        {
            p_image.GameObject.SetActive(p_active);
        }
    }
}
