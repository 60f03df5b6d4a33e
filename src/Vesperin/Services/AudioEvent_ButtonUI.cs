using Stagehand.Audio;
using Stagehand.Core;

namespace Vesperin.Services;

/// <summary>A button that plays one sound event; its click calls <see cref="SendAudioEvent"/>.</summary>
public sealed class AudioEvent_ButtonUI : Behaviour
{
    [SerializeField]
    private AudioEvent? _audioEvent;

    public void SendAudioEvent()
    {
        if (_audioEvent is not null)
        {
            AudioManager.SendAudioEvent(_audioEvent);
        }
    }
}
