using Stagehand;
using Stagehand.Core;
using Vesperin.Core.Utility.Extension;

namespace Vesperin.Core.Manager;

/// <summary>The game's single door to the sound middleware.</summary>
public sealed class AudioManager : BaseManager<AudioManager>
{
    public const string MUSIC_SWITCH_GROUP = "MUSIC_SWITCH";

    /// <summary>Selects the music: the music switch group goes to the state named <paramref name="p_value"/> (everywhere when no object is given).</summary>
    public static void SetMusicSwitch(string p_value, GameObject? p_context)
    {
        Debug.Log("Switching To Music " + p_value, LogFilter.Audio);
        Runtime.Current.Audio.SetSwitch(MUSIC_SWITCH_GROUP, p_value, p_context);
    }
}
