using Stagehand.Core;
using Stagehand.UI;
using Stagehand.Video;

namespace Vesperin.Development;

/// <summary>
/// Plays a clip full screen from a button: the UI and the world step aside (and the UI takes no input) until the clip
/// reaches its end, then everything comes back.
/// </summary>
public sealed class ClipShowcase : Behaviour
{
    [SerializeField]
    public VideoPlayer? Player { get; set; }

    /// <summary>The UI hidden while the clip plays.</summary>
    [SerializeField]
    public CanvasGroup? Interface { get; set; }

    /// <summary>The world switched off while the clip plays.</summary>
    [SerializeField]
    public GameObject? World { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Player is null || IsPlaying)
        {
            return;
        }
        IsPlaying = true;
        SetShown(false);
        Player.LoopPointReached += Ended;
        Player.Play();
    }

    protected override void OnDisable()
    {
        if (IsPlaying)
        {
            Ended(Player!);
        }
    }

    private void Ended(VideoPlayer player)
    {
        player.LoopPointReached -= Ended;
        player.Stop();
        IsPlaying = false;
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        if (Interface is not null)
        {
            Interface.Alpha = shown ? 1f : 0f;
            Interface.BlocksRaycasts = shown;
            Interface.Interactable = shown;
        }
        World?.SetActive(shown);
    }
}
