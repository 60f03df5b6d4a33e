using Stagehand.Audio;
using Stagehand.Core;
using Vesperin.Core.Manager;

namespace Vesperin.Gameplay.UI.Audio;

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
