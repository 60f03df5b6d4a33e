using Stagehand.Audio;
using Stagehand.Core;

namespace Vesperin.Services;

/// <summary>
/// Resumes its audio source whenever the application's focus changes: some platforms pause sources when the window
/// loses focus and never resume them, so the source is resumed on every change, gained or lost.
/// </summary>
public sealed class AudioUnPause : Behaviour
{
    public AudioSource? audioSource;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (audioSource.Exists())
        {
            audioSource.UnPause();
        }
    }
}
