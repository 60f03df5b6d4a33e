using Stagehand.Animation;
using Stagehand.Core;

namespace Stagehand.Tests.Animation;

/// <summary>Records the animation events it receives, by every signature an event method may have.</summary>
public sealed class EventLog : Behaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>Runs inside an event, to change the animator in the middle of its pass.</summary>
    public Action? OnStep { get; set; }

    public void Step()
    {
        Calls.Add($"Step@{Stagehand.Timing.Time.FrameCount}");
        OnStep?.Invoke();
    }

    public void Count(int value) => Calls.Add($"Count {value}");

    // A flag comes from the event's whole number.
    public void Light(bool on) => Calls.Add($"Light {on}");

    public void Weigh(float value) => Calls.Add($"Weigh {value}");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Show(Frame? frame) => Calls.Add($"Show {frame?.Label ?? "null"}");

    public void Describe(AnimationEvent e) => Calls.Add($"Describe {e.FunctionName} {e.Time}");

    // Private receivers are found too: clips call the handlers of the object's own scripts.
    private void Hidden() => Calls.Add("Hidden");

    public int CountOf(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
