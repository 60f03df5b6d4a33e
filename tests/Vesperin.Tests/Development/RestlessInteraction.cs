using System.Collections;
using Vesperin.Interactions;

namespace Vesperin.Tests.Development;

/// <summary>An interaction whose tap starts work that never ends: the game never comes to rest after it.</summary>
public sealed class RestlessInteraction : InteractionBase
{
    public override void Click() => StartRoutine(Forever());

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
