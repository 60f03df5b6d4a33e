using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Development;

/// <summary>
/// Plays the playground's sound through the audio middleware: an event when it starts (the music), any event a
/// button names, and a switch group stepped through its states (the music's cross-fade), shown in a label.
/// </summary>
public sealed class SoundBoard : Behaviour
{
    private int _state;

    [SerializeField]
    public string? StartEvent { get; set; }

    [SerializeField]
    public string SwitchGroup { get; set; } = "MUSIC_SWITCH";

    /// <summary>The states <see cref="NextState"/> goes through, in order; the first is the one the music starts in.</summary>
    [SerializeField]
    public List<string> States { get; set; } = [];

    [SerializeField]
    public Text? StateLabel { get; set; }

    public string? CurrentState => States.Count > 0 ? States[_state % States.Count] : null;

    /// <summary>Posts an audio event on this object.</summary>
    public void Post(string eventName) => AudioEngine.PostEvent(eventName, GameObject);

    public void NextState()
    {
        if (States.Count == 0)
        {
            return;
        }
        _state = (_state + 1) % States.Count;
        AudioEngine.SetSwitch(SwitchGroup, States[_state]);
        ShowState();
    }

    protected override void Start()
    {
        if (CurrentState is { } first)
        {
            AudioEngine.SetSwitch(SwitchGroup, first);
        }
        if (!string.IsNullOrEmpty(StartEvent))
        {
            Post(StartEvent);
        }
        ShowState();
    }

    private void ShowState()
    {
        if (StateLabel is not null && CurrentState is { } state)
        {
            StateLabel.Content = "Music: " + state;
        }
    }
}
