using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.UI.Events;

/// <summary>A second component with a handler of the same name as <see cref="MenuProbe"/>'s, on the same object.</summary>
internal sealed class EchoProbe : Behaviour
{
    public void Say(string text) => Journal.Add($"Echo {Name} {text}");
}
