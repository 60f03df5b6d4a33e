using Stagehand.Core;
using Stagehand.Tests.Support;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

/// <summary>Handlers that buttons and triggers are bound to in content; each writes what it got to the <see cref="Journal"/>.</summary>
internal sealed class MenuProbe : Behaviour
{
    public void Rate(int stars) => Journal.Add($"Rate {stars}");

    public void Say(string text) => Journal.Add($"Say {text}");

    public void Volume(float level) => Journal.Add($"Volume {level}");

    public void Toggle(bool on) => Journal.Add($"Toggle {on}");

    public void Offset(PointerEventData eventData) => Journal.Add($"Offset at {PointerLog.At(eventData.Position)}");

    // Private on purpose: content may bind methods no code calls.
    private void CALLBACK_BUTTON_START() => Journal.Add("Start");
}
