using Stagehand.Core;

namespace Stagehand.Tests.Animation;

/// <summary>A second script on the same object: an event reaches every behaviour that has the method.</summary>
public sealed class SecondListener : Behaviour
{
    public int Steps { get; private set; }

    public void Step() => Steps++;
}
